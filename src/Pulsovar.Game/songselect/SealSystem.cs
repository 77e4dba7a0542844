using System.Globalization;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.SongSelect;

/// <summary>The seal over the special song: gone once enough songs count as played; tapped, it opens a window with the counts.</summary>
public sealed class SealSystem : Component
{
    /// <summary>Its number of children is how many song numbers the seal counts, from 0 upward.</summary>
    public GameObject? content;
    public GameObject? canvas;
    public Text? kaihouVal;
    public Text? playVal;

    protected override void Start()
    {
        if (JudgeRelease()) GameObject.SetActive(false);
    }

    public bool JudgeRelease()
    {
        var played = SongUnlocks.PlayedSongs(HighScoreSystem.data, content?.Children.Count ?? 0);
        if (played > SongUnlocks.BaseSongs - 1) return true;
        if (kaihouVal != null) kaihouVal.text = played.ToString(CultureInfo.InvariantCulture);
        return false;
    }

    public void OpenWindow()
    {
        canvas?.SetActive(true);
        JudgeRelease();
        if (playVal != null) playVal.text = (GameSetting.data?.glimtidePlayCount ?? 0).ToString(CultureInfo.InvariantCulture);
    }
}
