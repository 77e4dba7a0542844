using Pulsovar.Engine;

namespace Pulsovar.Game.Data;

/// <summary>One song of the catalogue. Its <see cref="title"/> keys the song's audio, charts and ranking records.</summary>
public sealed class MusicInfomation : Component
{
    public int number;
    public int[] level = new int[3];
    public int[] rank = new int[3];
    public int[] highScore = new int[3];
    public int bpm;
    public int minBpm;
    public string chartDesigner = "";
    public string title = "";
    public string artwork = "";
    public string feat = "";
    public float startTime;
    public string dowloadURL = "";

    /// <summary>A song with tempo changes names its lowest tempo; one with a single tempo leaves it 0.</summary>
    public bool HasTempoRange => minBpm != 0;

    /// <summary>
    /// A detached copy of the entry's values. The shared game state keeps one, so the play and result
    /// screens can read the picked song after the song select scene (and this component) are gone.
    /// </summary>
    public MusicInfomation Snapshot()
    {
        var copy = new MusicInfomation();
        CopyTo(copy);
        return copy;
    }

    /// <summary>Writes this entry's values into another record (arrays copied, not shared).</summary>
    public void CopyTo(MusicInfomation target)
    {
        target.number = number;
        target.level = (int[])level.Clone();
        target.rank = (int[])rank.Clone();
        target.highScore = (int[])highScore.Clone();
        target.bpm = bpm;
        target.minBpm = minBpm;
        target.chartDesigner = chartDesigner;
        target.title = title;
        target.artwork = artwork;
        target.feat = feat;
        target.startTime = startTime;
        target.dowloadURL = dowloadURL;
    }
}
