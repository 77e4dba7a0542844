using System.Globalization;
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Online;

namespace Pulsovar.Game.Screens;

/// <summary>
/// A plain "Result" scene until the result screen is built: it lists the last play's results, offers a
/// played (not auto-played) score to the online ranking, and goes back to the play scene on Enter, Space
/// or a tap, or to song select on Escape.
/// </summary>
public static class GameSceneResult
{
    [SceneBuilder(GameController.ResultScene)]
    private static void Build(SceneBuildContext ctx) =>
        new GameObject("Result").AddComponent<ResultList>().retry = ctx.Argument as PlayRequest;

    private sealed class ResultList : Component, IOverlayDrawer
    {
        private string ranking = "";

        /// <summary>The play to start again on retry: the finished play's request, handed over by the play scene.</summary>
        public PlayRequest? retry;

        public int OverlayOrder => 0;

        protected override void Start()
        {
            if (retry?.Auto == true || RankingSystem.Find() is not { } system) return;
            ranking = system.SetRanking(GameSetting.score) ? "ranked in the top 20!" : "";
        }

        protected override void Update()
        {
            var tapped = false;
            foreach (var t in Input.touches) tapped |= t.phase == TouchPhase.Began;
            if (Input.GetKeyDown(Key.Escape))
                GameRuntime.Current.Scenes.LoadScene(GameController.SongSelectScene);
            else if (tapped || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))
                GameRuntime.Current.Scenes.LoadScene(GameScene.Name, retry);
        }

        public void DrawOverlay(IGraphics g)
        {
            g.Clear(new Color(0.03f, 0.02f, 0.08f));
            var size = g.Width / 16f;
            var lines = new[]
            {
                "RESULT",
                "Perfect " + N(GameSetting.perfect), "Great " + N(GameSetting.great), "Good " + N(GameSetting.good),
                "Bad " + N(GameSetting.bad), "Miss " + N(GameSetting.miss), "Score " + N(GameSetting.score),
                "Max combo " + N(GameSetting.maxCombo), "Mash " + N(GameSetting.mashCount),
                ranking, "tap / Enter: again    Esc: songs",
            };
            for (var i = 0; i < lines.Length; i++)
                g.DrawText(lines[i], new Vector2(g.Width * 0.12f, g.Height * 0.15f + i * size * 1.5f), size, i == 0 ? new Color(0.3f, 0.95f, 1f) : Color.White);
        }

        private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
    }
}
