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
        if (request == null) return null;
        if (options.Song != null) request = AsPickedSong(request);
        return replay != null ? request with { Replay = replay, Auto = false } : request;
    }

    // One of the game's songs played from the command line is the player's play of that song, as if picked
    // in song select: the result screen shows its picture and level and keeps its best in the song's slot.
    private static PlayRequest AsPickedSong(PlayRequest request)
    {
        var entry = Catalogue.Load().FirstOrDefault(e => e.title == request.Title);
        if (entry == null) return request;
        GameSetting.title = entry.title;
        GameSetting.level = request.Level;
        GameSetting.infomation = entry;
        return request with { Infomation = entry };
    }
}
