/*
 * Shows the ranking board by itself with sample data. Build lays out the board, three song buttons
 * and three level buttons, and leaves the rest to RankingBoardDemo, whose Start makes sure a
 * RankingSystem exists and makes the first pick. Each press goes through Pick, which writes the
 * choice to the static GameSetting, adds the samples if they are missing and has the board redraw.
 * The current song and level live in GameSetting, so each row of buttons changes one and keeps the
 * other.
 */
using System.Globalization;
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Online;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Screens;

/// <summary>
/// The ranking board on its own, for looking at it in the window: sample songs with 30, 7 and no rows
/// (and Hard rows that Normal never shows), switched by buttons. It uses the running game's
/// "RankingSystem" or starts one.
/// </summary>
public static class RankingBoardScene
{
    public const string Name = "RankingBoard";
    public const string ManyRows = "Sample: thirty rows";
    public const string FewRows = "Sample: seven rows";
    public const string NoRows = "Sample: no rows";

    [SceneBuilder(Name)]
    private static void Build(SceneBuildContext ctx)
    {
        var root = NeonUi.Screen("Canvas");
        NeonUi.Label(root, "Title", new(0, 590), new(720, 80),
            "<color=#33F2FF>ONLINE</color> <color=#FF59D9>RANKING</color>", 52, TextAnchor.MiddleCenter, NeonUi.Ink);
        var picked = NeonUi.Label(root, "Picked", new(0, 525), new(720, 40), "", 26, TextAnchor.MiddleCenter, NeonUi.Dim);
        var board = RankingBoardView.Build(root, new(0, -60), new(640, 900));
        var demo = new GameObject("RankingBoardDemo", root).AddComponent<RankingBoardDemo>();
        demo.board = board;
        demo.picked = picked;

        string[] songs = [ManyRows, FewRows, NoRows];
        string[] songCaptions = ["30", "7", "0"];
        for (var i = 0; i < songs.Length; i++)
        {
            // A copy for each button; the handler would otherwise index the array with i after the
            // loop, when it is 3.
            var song = songs[i];
            NeonUi.Button(root, "Song" + songCaptions[i], new(-220 + i * 220, 450), new(200, 70), songCaptions[i] + " rows", NeonUi.Cyan,
                () => demo.Pick(song, GameSetting.level));
        }
        string[] levels = ["Easy", "Normal", "Hard"];
        for (var i = 0; i < levels.Length; i++)
        {
            var level = i;
            NeonUi.Button(root, levels[i], new(-220 + i * 220, -580), new(200, 70), levels[i], NeonUi.Magenta,
                () => demo.Pick(GameSetting.title, level));
        }
    }

    /// <summary>Adds the sample songs' rows to the local ranking (once) and redraws the board on each pick.</summary>
    private sealed class RankingBoardDemo : Component
    {
        public SetRankingSystem? board;
        public Text? picked;

        /// <summary>
        /// The ranking system has to exist before the first Pick, because Pick adds samples only to
        /// one it can find.
        /// </summary>
        protected override void Start()
        {
            if (RankingSystem.Find() == null) new GameObject(RankingSystem.ObjectName).AddComponent<RankingSystem>();
            Pick(ManyRows, 1);
        }

        public void Pick(string title, int level)
        {
            GameSetting.title = string.IsNullOrEmpty(title) ? ManyRows : title;
            GameSetting.level = level;
            // Rows titled ManyRows mark the samples as already added, so later picks do not
            // duplicate them.
            if (RankingSystem.Find() is { } ranking && !ranking.data.Any(r => r.title == ManyRows)) AddSamples(ranking.data);
            board?.SetRanking();
            if (picked != null)
                picked.text = GameSetting.title + " · " + (level switch { 0 => "Easy", 1 => "Normal", _ => "Hard" });
        }

        private static void AddSamples(List<RankingData> data)
        {
            string[] names = ["Velquist", "Rin", "NeonFox", "大空ひかり", "Mika", "Kestrel", "Orbit", "Lumen", "Tessa", "Juno"];
            // Names cycle through the ten with a round number, so i = 12 gives NeonFox2. Scores
            // climb from 400,000 to 972,199, which means the rows are added lowest first and the
            // board gets them out of ranking order.
            for (var i = 0; i < 30; i++) data.Add(Sample(ManyRows, 1, names[i % names.Length] + (i / 10 + 1).ToString(CultureInfo.InvariantCulture), 400_000 + i * 19_731 % 590_000));
            for (var i = 0; i < 7; i++) data.Add(Sample(FewRows, 1, names[i], 980_000 - i * 61_000));
            // Same song at level 2, scoring 995,000 to 999,000, above every Normal sample: if
            // levels were ever mixed, these would stand at the top of the Normal board.
            for (var i = 0; i < 5; i++) data.Add(Sample(ManyRows, 2, "Hard " + names[i], 999_000 - i * 1000));
        }

        /// <summary>
        /// The level is stored as text, in the invariant culture, although Pick and GameSetting
        /// handle it as a number.
        /// </summary>
        private static RankingData Sample(string title, int level, string name, int score) => new()
        {
            title = title,
            level = level.ToString(CultureInfo.InvariantCulture),
            userId = "sample-" + name,
            uerName = name,
            objId = "",
            socre = score,
        };
    }
}
