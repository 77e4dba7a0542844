using Pulsovar.Engine.Video;
using Pulsovar.Engine;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Videos;

namespace Pulsovar.Game.Screens;

/// <summary>The main menu: song select, the tutorial and the shop, each behind the short entry video.</summary>
public sealed class MenuSystem : Component
{
    public const string ShopScene = "Shop";

    public VideoPlayer? videoInShort;
    public VideoPlayer? videoOutShort;
    public AsyncOperation? ope;

    /// <summary>True from the moment a button has started the way out; the buttons do nothing more.</summary>
    public bool Leaving => ope != null;

    protected override void Start() => SceneGate.Open(videoOutShort, EnableVideo, videoInShort);

    public void GoMusicSelect() => Go(GameController.SongSelectScene);

    public void GoTutorial() => Go(GameController.TutorialScene);

    public void GoShop() => Go(ShopScene);

    public void EnableVideo(VideoPlayer vp) => vp.GameObject.SetActive(false);

    public void AllowSecneChange(VideoPlayer vp) => SceneGate.Allow(ope);

    // The frame of the entry video was set when the menu opened.
    private void Go(string scene)
    {
        if (Leaving) return;
        ope = SceneGate.Leave(videoInShort, scene, AllowSecneChange, setFrame: false);
    }
}
