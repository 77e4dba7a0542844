/*
 * Registers extra scene names that open song select in a prepared state. Each builder either sets
 * static GameSetting values before calling MusicSelectScene.BuildScreen, or adds
 * OpenOptionsAtStart to the returned system's object so that the options open once the screen
 * exists.
 */
using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.SongSelect;

namespace Pulsovar.Game.Screens;

/// <summary>
/// Song select in a chosen state, for looking at it in the window: Hard in level order, the special song
/// picked, and the options window open.
/// </summary>
public static class MusicSelectViews
{
    /// <summary>
    /// The names extend the main scene's name, so they follow it if it changes.
    /// </summary>
    public const string Hard = MusicSelectScene.Name + "/Hard";
    public const string Special = MusicSelectScene.Name + "/Special";
    public const string Options = MusicSelectScene.Name + "/Options";
    public const string Keys = MusicSelectScene.Name + "/Keys";
    public const string Calibration = MusicSelectScene.Name + "/Calibration";

    [SceneBuilder(Hard)]
    private static void BuildHard(SceneBuildContext ctx)
    {
        // Index 2 is HARD in MusicSelectScene.LevelNames. Set before the build so that the screen
        // finds it from the start.
        GameSetting.level = 2;
        GameSetting.sortLevelMode = true;
        MusicSelectScene.BuildScreen(ctx);
    }

    [SceneBuilder(Special)]
    private static void BuildSpecial(SceneBuildContext ctx)
    {
        GameSetting.title = "Glimtide";
        MusicSelectScene.BuildScreen(ctx);
    }

    [SceneBuilder(Options)]
    private static void BuildOptions(SceneBuildContext ctx)
    {
        var system = MusicSelectScene.BuildScreen(ctx);
        system.GameObject.AddComponent<OpenOptionsAtStart>();
    }

    [SceneBuilder(Keys)]
    private static void BuildKeys(SceneBuildContext ctx)
    {
        var system = MusicSelectScene.BuildScreen(ctx);
        system.GameObject.AddComponent<OpenOptionsAtStart>().page = OptionWindowView.KeysPageName;
    }

    [SceneBuilder(Calibration)]
    private static void BuildCalibration(SceneBuildContext ctx)
    {
        var system = MusicSelectScene.BuildScreen(ctx);
        system.GameObject.AddComponent<OpenOptionsAtStart>().page = OptionWindowView.CalibrationPageName;
    }

    private sealed class OpenOptionsAtStart : Component
    {
        /// <summary>
        /// Null opens the options window alone; a page name opens that page as well.
        /// </summary>
        public string? page;

        protected override void Start()
        {
            // The search includes inactive objects, which the page lookups below depend on, since
            // both pages are built hidden. A missing component makes the step do nothing.
            var option = GameObject.GetComponentInChildren<OptionSystem>(true);
            option?.EnableOptionWindow();
            var window = option?.OptionWindowObj;
            if (page == OptionWindowView.KeysPageName) window?.GetComponentInChildren<KeyBindingSystem>(true)?.Open();
            if (page == OptionWindowView.CalibrationPageName) window?.GetComponentInChildren<CalibrationRun>(true)?.Open();
        }
    }
}
