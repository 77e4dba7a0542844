using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.TestTools;

namespace Pulsovar;

/// <summary>
/// Playing one chart in the window, for players and chart authors: a song of the game (--song TITLE
/// --level N) or any chart file (--play FILE.osu, with --music FILE or a silent clip), by hand or watched
/// in auto play (--auto), or a replay of its touches watched (--touches FILE). The play scene opens
/// directly and runs with its videos.
/// </summary>
public static class WindowPlay
{
    /// <summary>
    /// The play the options name, with the player's settings where the options give none; null with a
    /// message when it cannot be played. The player's settings are read, never changed.
    /// </summary>
    public static PlayRequest? Prepare(AppOptions options, TextWriter errors, out int code)
    {
        GameSetting.Load();
        var settings = GameSetting.data;
        List<TouchEvent>? replay = null;
        if (options.Touches != null)
        {
            code = 2;
            if (!ChartCheck.ReadReplay(options.Touches, errors, out replay, out var played, out _)) return null;
            settings = played ?? settings;
        }
        var request = ChartCheck.Prepare(GameApp.ChartCheckOptionsOf(options), settings, errors, out code);
        return request != null && replay != null ? request with { Replay = replay, Auto = false } : request;
    }
}
