using System.Globalization;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;
using Pulsovar.Game.SongSelect;
using Pulsovar.Game.TestTools;

namespace Pulsovar;

/// <summary>
/// Playing one chart in the window, for players and chart authors: a song of the game (--song TITLE
/// --level N) or any chart file (--play FILE.osu, with --music FILE or a silent clip), by hand or watched
/// in auto play (--auto). The play scene opens directly and runs with its videos.
/// </summary>
public static class WindowPlay
{
    /// <summary>Sets the shared game state for the chart; false with a message when it cannot be read.</summary>
    public static bool Prepare(AppOptions options, TextWriter errors)
    {
        GameSetting.Load();
        var data = GameSetting.data!;
        if (options.Offset is { } offset) data.timingOffset = offset;
        if (options.Speed is { } speed) data.highSpeed = speed;
        GameScene.AutoPlay = options.Auto;
        GameScene.ShowDebugText = options.Debug;
        GameSetting.level = options.Level ?? 0;
        if (options.Play == null)
        {
            GameSetting.title = options.Song!;
            GameSetting.infomation = new MusicInfomation { title = options.Song! };
            var resource = "BeatMap/" + options.Song + "/" + GameSetting.level.ToString(CultureInfo.InvariantCulture);
            if (Resources.LoadText(resource) != null) return true;
            errors.WriteLine("no chart " + resource);
            return false;
        }
        string text;
        try { text = File.ReadAllText(options.Play); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("chart unreadable: " + options.Play + ": " + e.Message);
            return false;
        }
        var chart = ChartReader.Parse(text, data.timingOffset);
        if (chart == null)
        {
            errors.WriteLine("chart unreadable: " + options.Play);
            return false;
        }
        if (ChartCheck.LastTime(chart) > ChartCheck.LongestChartSeconds)
        {
            errors.WriteLine("chart too long: " + options.Play);
            return false;
        }
        var title = Path.GetFileNameWithoutExtension(options.Play);
        GameSetting.title = title;
        GameSetting.infomation = new MusicInfomation { title = title };
        PlayOverride.ChartText = text;
        PlayOverride.Music = options.Music != null ? AudioClip.Load(options.Music) : null;
        if (PlayOverride.Music == null)
        {
            if (options.Music != null) errors.WriteLine("music unreadable, playing silent: " + options.Music);
            PlayOverride.Music = AudioClip.Silent(ChartCheck.LastTime(chart) + 2f, title);
        }
        return true;
    }
}
