using Pulsovar.Game.Data;

namespace Pulsovar.Game.SongSelect;

/// <summary>
/// The special song's locks, computed from the best scores and its play counter: sealed until the nine
/// base songs count as played, its download covered until it has been played 30 times or cleared on Hard
/// above 900,000.
/// </summary>
public static class SongUnlocks
{
    public const int SpecialSong = 7;
    public const int BaseSongSlots = 10;
    public const int BaseSongs = 9;
    public const int DownloadPlays = 30;
    public const int DownloadHardScore = 900_000;

    /// <summary>A song counts as played with a best score above 0 at any difficulty.</summary>
    public static bool Played(HighScoreData? table, int number)
    {
        if (table == null) return false;
        for (var level = 0; level < SongSelectRules.Difficulties; level++)
            if (table.Best(number, level) > 0) return true;
        return false;
    }

    /// <summary>How many of the song numbers 0 to slots − 1, the special song left out, count as played.</summary>
    public static int PlayedSongs(HighScoreData? table, int slots)
    {
        var count = 0;
        for (var number = 0; number < Math.Min(slots, HighScoreSystem.maxMusic); number++)
            if (number != SpecialSong && Played(table, number)) count++;
        return count;
    }

    /// <summary>The special song's seal holds while fewer than nine base songs count as played.</summary>
    public static bool Sealed(HighScoreData? table) => PlayedSongs(table, BaseSongSlots) < BaseSongs;

    /// <summary>Whether the selected song's download button stays covered.</summary>
    public static bool DownloadCovered(int number, int playCount, HighScoreData? table) =>
        number == SpecialSong && playCount < DownloadPlays && (table?.Best(SpecialSong, 2) ?? 0) <= DownloadHardScore;
}
