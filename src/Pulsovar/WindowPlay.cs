using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.TestTools;

namespace Pulsovar;

/// <summary>
/// Playing one chart in the window, for players and chart authors: a song of the game (--song TITLE
/// --level N) or any chart file (--play FILE.osu, with --music FILE or a silent clip), by hand or watched
/// in auto play (--auto). The play scene opens directly and runs with its videos.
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
        return ChartCheck.Prepare(GameApp.ChartCheckOptionsOf(options), GameSetting.data, errors, out code);
    }
}
