using Pulsovar.Game.Data;

namespace Pulsovar.Game.TestTools;

/// <summary>Opening the chart test player straight from the command line, as the picker would after its two picks.</summary>
public static class TestPlayerLaunch
{
    /// <summary>Picks the chart file and the song (a song title of the game, or the chart's own audio when none is named); the result goes with the scene load.</summary>
    public static TestPlayOptions Prepare(string chartPath, string? song, bool auto)
    {
        GameSetting.BeatMapFilePath = Path.GetFullPath(chartPath);
        var title = string.IsNullOrEmpty(song) ? MusicSelectTestSystem.ChartAudioTitle : song;
        GameSetting.title = title;
        GameSetting.infomation = new MusicInfomation { title = title };
        return new TestPlayOptions(auto);
    }
}
