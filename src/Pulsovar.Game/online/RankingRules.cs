using System.Text;
using System.Globalization;

namespace Pulsovar.Game.Online;

/// <summary>The rules of the online ranking, kept apart from the component so they can be called directly.</summary>
public static class RankingRules
{
    public const string ClassName = "HighScore";
    public const string SortKey = "Score";
    public const int BoardSize = 20;

    /// <summary>Rows fetched per song and difficulty: the board, and the 21st row that decides whether a score ranks in.</summary>
    public const int FetchLimit = BoardSize + 1;

    /// <summary>The keys that make one board.</summary>
    public const string BoardKeys = "Title,Level";

    public const int Levels = 3;

    /// <summary>The most rows a fetch keeps for a catalogue of <paramref name="songs"/> songs.</summary>
    public static int MaxFetched(int songs) => FetchLimit * Levels * Math.Max(1, songs);
    public const string NoId = "noId";

    public const string LogNotRegistered = "登録しない";
    public const string LogUpdate = "データ更新完了";
    public const string LogNew = "データセット完了";

    /// <summary>Longest name a board row holds; the server refuses a longer one.</summary>
    public const int MaxBoardName = 200;

    /// <summary>
    /// The player's name as a board row shows it: without the characters the server refuses there
    /// (<see cref="Server.Accounts.HiddenCharacters"/>), and cut to <see cref="MaxBoardName"/>, never inside a character, so that a long or odd
    /// name still sends its scores.
    /// </summary>
    public static string BoardName(string playerName)
    {
        var shown = new StringBuilder(Math.Min(playerName.Length, MaxBoardName));
        foreach (var rune in playerName.EnumerateRunes())
        {
            if (Server.Accounts.HiddenCharacters.IsHidden(rune)) continue;
            if (shown.Length + rune.Utf16SequenceLength > MaxBoardName) break;
            shown.Append(rune.ToString());
        }
        return shown.ToString();
    }

    /// <summary>
    /// Whether a best score enters the ranking of its song and difficulty. The score is the
    /// larger of this play's <paramref name="playScore"/> and <paramref name="highScore"/>;
    /// only rows of <paramref name="title"/> at <paramref name="level"/> count.
    /// </summary>
    public static RankingDecision Decide(IReadOnlyList<RankingData> data, string userId, string playerName, string title, int level,
        int playScore, int highScore)
    {
        var score = Math.Max(playScore, highScore);
        var levelText = level.ToString(CultureInfo.InvariantCulture);
        RankingData? own = null;
        foreach (var row in data)
        {
            if (row.title == title && row.level == levelText && row.userId == userId)
            {
                own = row;
                break;
            }
        }
        var board = data.Where(r => r.title == title && r.level == levelText).OrderByDescending(r => r.socre).ToList();

        var record = new BackendRecord()
            .Set("Name", BoardName(playerName))
            .Set("Id", userId)
            .Set("Title", title)
            .Set("Level", levelText)
            .Set("Score", score);

        var rankIn = board.Count <= BoardSize || board[BoardSize - 1].socre < score;

        if (own != null && own.socre >= score) return new RankingDecision(false, LogNotRegistered, null, record);
        if (own != null) record.ObjectId = own.objId;
        return new RankingDecision(rankIn, own != null ? LogUpdate : LogNew, own, record);
    }

    /// <summary>The local row of a fetched record.</summary>
    public static RankingData RowFromFetched(BackendRecord record) => new()
    {
        userId = record.Has("Id") ? record.GetText("Id") ?? NoId : NoId,
        objId = record.ObjectId ?? "",
        // Shown on the board as a board row holds a name, whatever the server kept.
        uerName = BoardName(record.GetText("Name") ?? ""),
        socre = int.TryParse(record.GetText("Score"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s) ? s : 0,
        title = record.GetText("Title") ?? "",
        level = record.GetText("Level") ?? "",
    };

    /// <summary>The local row of a record that was just saved (it carries its object id by now).</summary>
    public static RankingData RowFromSaved(BackendRecord record) => RowFromFetched(record);
}
