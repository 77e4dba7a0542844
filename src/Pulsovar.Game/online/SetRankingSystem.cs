using System.Globalization;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Online;

/// <summary>
/// The song select screen's ranking board: names and scores of the best 20 rows of the local ranking
/// for the song and difficulty in the shared game state, best first. Redrawn only when asked.
/// </summary>
public sealed class SetRankingSystem : Component
{
    public const int Rows = RankingRules.BoardSize;
    public const string ScoreLabelName = "Text:Score";
    public const string NameLabelName = "Text:Name";

    /// <summary>The board's container: rows "1" to "20", each with the labels "Text:Score" and "Text:Name".</summary>
    public GameObject? content;
    public Text?[] scoreText = new Text?[Rows];
    public Text?[] nameText = new Text?[Rows];
    public RankingSystem? rankingSystem;

    protected override void Start() => Init();

    /// <summary>Links the ranking component and the 40 labels.</summary>
    public void Init()
    {
        rankingSystem = RankingSystem.Find();
        for (var n = 1; n <= Rows; n++)
        {
            var row = content?.FindChild(n.ToString(CultureInfo.InvariantCulture));
            scoreText[n - 1] = row?.FindChild(ScoreLabelName)?.GetComponent<Text>();
            nameText[n - 1] = row?.FindChild(NameLabelName)?.GetComponent<Text>();
            // Names are typed by players: show them as typed, never as markup.
            if (nameText[n - 1] is { } name) name.supportRichText = false;
        }
    }

    /// <summary>Redraws the board for the shared game state's title and difficulty.</summary>
    public void SetRanking()
    {
        if (rankingSystem == null) Init();
        for (var i = 0; i < Rows; i++)
        {
            if (scoreText[i] is { } score) score.text = "";
            if (nameText[i] is { } name) name.text = "";
        }
        var rows = BoardRows(rankingSystem?.data, GameSetting.title, GameSetting.level);
        for (var i = 0; i < Rows && i < rows.Count; i++)
        {
            if (scoreText[i] is { } score) score.text = rows[i].socre.ToString(CultureInfo.InvariantCulture);
            if (nameText[i] is { } name) name.text = rows[i].uerName;
        }
    }

    /// <summary>The rows of one song and difficulty, best first.</summary>
    public static List<RankingData> BoardRows(IEnumerable<RankingData>? data, string title, int level)
    {
        var levelText = level.ToString(CultureInfo.InvariantCulture);
        return (data ?? []).Where(r => r.title == title && r.level == levelText).OrderByDescending(r => r.socre).ToList();
    }
}
