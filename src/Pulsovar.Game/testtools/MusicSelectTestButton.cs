using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.TestTools;

/// <summary>A button of the test chart picker; the text of the label on its first child is its value (a chart name or a song title).</summary>
public sealed class MusicSelectTestButton : Component
{
    /// <summary>The chart file a chart button stands for, kept whole so a chart in a subfolder opens too.</summary>
    public string path = "";

    /// <summary>Shown while this button's chart or song is the pick.</summary>
    public GameObject? pickedMark;

    public string Label =>
        Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.GetComponent<Text>() is { } label ? label.text : "";

    /// <summary>Picks the chart of this button.</summary>
    public void ButtonPushed()
    {
        GameSetting.BeatMapFilePath = path.Length > 0
            ? path
            : Storage.PersistentDataPath + "/" + MusicSelectTestSystem.FolderName + "/" + Label + ".osu";
    }

    /// <summary>Picks the song of this button.</summary>
    public void ButtonPushedMusic()
    {
        GameSetting.infomation ??= new MusicInfomation();
        GameSetting.infomation.title = Label;
    }
}
