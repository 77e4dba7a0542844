/*
 * Carries one song's data on a list entry and pushes it into the shared preview controller when
 * the entry is picked. SetMusic is the click path: it copies through CopyTo, then has the
 * controller redraw and restart its music. CopyTo alone only sets the controller's fields, so it
 * can also prefill the controller without refreshing it.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.TestTools;

/// <summary>One song of the song preview prototype's list; it carries all of the song's data itself.</summary>
public sealed class SongInfomation : Component
{
    public string title = "";
    public string vocal = "";
    public Sprite? artWork;
    public AudioClip? audioClip;
    public float bpm;
    public float loopA;
    public float loopB;
    public int levelEasy;
    public int levelNormal;
    public int levelHard;
    public int highScoreEasy;
    public int highScoreNormal;
    public int highScoreHard;
    public string downloadURL = "";
    public SongPreviewController? controller;
    public Text? titleP;
    public Text? vocalP;
    public Text? bpmP;
    public Image? artWorkP;

    /// <summary>Hands this song to the screen's preview controller.</summary>
    public void SetMusic()
    {
        if (controller == null) return;
        CopyTo(controller);
        // The copy comes first because the refresh reads the controller's fields for its texts and
        // restarts the clip at loopA. The selected difficulty isn't copied, so it survives a
        // change of song.
        controller.RefleshInfo();
        if (GameSetting.infomation != null) GameSetting.infomation.title = title;
    }

    /// <summary>Writes this song's data into <paramref name="controller"/>.</summary>
    public void CopyTo(SongPreviewController controller)
    {
        controller.title = title;
        controller.vocal = vocal;
        controller.artWork = artWork;
        controller.bpm = bpm;
        controller.loopA = loopA;
        controller.loopB = loopB;
        controller.audioClip = audioClip;
        controller.levelEasy = levelEasy;
        controller.levelNormal = levelNormal;
        controller.levelHard = levelHard;
        controller.highScoreEasy = highScoreEasy;
        controller.highScoreNormal = highScoreNormal;
        controller.highScoreHard = highScoreHard;
        controller.downloadURL = downloadURL;
    }
}
