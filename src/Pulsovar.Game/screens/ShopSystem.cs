using Pulsovar.Engine.UI;
using Pulsovar.Engine.Video;
using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Videos;

namespace Pulsovar.Game.Screens;

/// <summary>The shop: shows the point total; its one way out goes back to the menu behind the short entry video.</summary>
public sealed class ShopSystem : Component
{
    public Text? pointObj;
    public VideoPlayer? videoInShort;
    public VideoPlayer? videoOutShort;
    public AsyncOperation? ope;

    public bool Leaving => ope != null;

    protected override void Start()
    {
        SceneGate.Open(videoOutShort, EnableVideo, videoInShort);
        if (pointObj != null) pointObj.text = (GameSetting.data?.point ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void GoMenu()
    {
        if (Leaving) return;
        ope = SceneGate.Leave(videoInShort, GameController.MenuScene, AllowSecneChange);
    }

    public void EnableVideo(VideoPlayer vp) => vp.GameObject.SetActive(false);

    public void AllowSecneChange(VideoPlayer vp) => SceneGate.Allow(ope);
}
