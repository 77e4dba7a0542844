using Pulsovar.Engine;

namespace Pulsovar.Game.SongSelect;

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
        var copy = new MusicInfomation
        {
            number = number,
            level = (int[])level.Clone(),
            rank = (int[])rank.Clone(),
            highScore = (int[])highScore.Clone(),
            bpm = bpm,
            minBpm = minBpm,
            chartDesigner = chartDesigner,
            title = title,
            artwork = artwork,
            feat = feat,
            startTime = startTime,
            dowloadURL = dowloadURL,
        };
        return copy;
    }
}
