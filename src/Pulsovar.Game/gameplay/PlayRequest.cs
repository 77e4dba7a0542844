using System.Globalization;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Gameplay;

/// <summary>
/// Everything one play needs: the chart, the music, the player's timing and speed, and how the play runs.
/// A screen hands it to the play scene as the scene load's argument
/// (<c>Scenes.LoadScene(GameScene.Name, request)</c>); the play scene's builder gives it to the controller.
/// Nothing of it is written into the player's settings. A request serves one play, since the play marks
/// the chart's notes as it judges them; <see cref="Again"/> gives the same play afresh (retry). A copy made
/// with <c>with</c> shares the chart read so far, so change a request only before it is played.
/// </summary>
public sealed record PlayRequest
{
    private ChartData? chart;
    private bool chartRead;
    private bool chartMissing;
    private string chartProblem = "";
    private string chartHash = "";

    /// <summary>The song's title: key of its resources and ranking records.</summary>
    public string Title { get; init; } = "";

    /// <summary>Difficulty index: 0 Easy, 1 Normal, 2 Hard.</summary>
    public int Level { get; init; }

    /// <summary>The catalogue entry of the song, when it came from the catalogue.</summary>
    public MusicInfomation? Infomation { get; init; }

    /// <summary>The chart's resource name, or for a chart given as text the file it came from (in log lines).</summary>
    public string ChartName { get; init; } = "";

    /// <summary>The chart's text; null reads the resource <see cref="ChartName"/>.</summary>
    public string? ChartText { get; init; }

    /// <summary>The song's clip; null loads the audio resource <see cref="MusicResource"/>.</summary>
    public AudioClip? Music { get; init; }

    public string MusicResource { get; init; } = "";

    /// <summary>Seconds added to every note time.</summary>
    public float TimingOffset { get; init; }

    /// <summary>Note speed: how far ahead of the hit line notes are placed, as a factor.</summary>
    public float HighSpeed { get; init; } = 1f;

    /// <summary>false hides everything on the effect layer for the play.</summary>
    public bool EffectOn { get; init; } = true;

    /// <summary>Voice pack of the intro voice video: 0 or 1.</summary>
    public int VoicePack { get; init; }

    /// <summary>The game plays itself; touches are not read.</summary>
    public bool Auto { get; init; }

    /// <summary>Leaves out the intro and transition videos, so the play starts and ends at once (chart checks, tests).</summary>
    public bool SkipVideos { get; init; }

    /// <summary>Shows the touch debug text and the frame rate.</summary>
    public bool ShowDebugText { get; init; }

    /// <summary>Touches to play back in place of the player's (watching a replay): live keys are not read.</summary>
    public IReadOnlyList<TouchEvent>? Replay { get; init; }

    /// <summary>Whether the player's input is kept as a replay in the data folder when the play reaches its result.</summary>
    public bool KeepReplay { get; init; } = true;

    /// <summary>SHA-256 of the chart's text as lowercase hex (empty when there is no chart): replays name the chart they were played on.</summary>
    public string ChartHash
    {
        get
        {
            ReadChart();
            return chartHash;
        }
    }

    /// <summary>The chart, read and parsed at the first call and kept; null when missing or unreadable.</summary>
    public ChartData? Chart
    {
        get
        {
            ReadChart();
            return chart;
        }
    }

    /// <summary>True when the chart resource does not exist (as opposed to a chart that does not read).</summary>
    public bool ChartMissing
    {
        get
        {
            ReadChart();
            return chartMissing;
        }
    }

    /// <summary>Why the chart does not read, when it is there but <see cref="Chart"/> is null.</summary>
    public string ChartProblem
    {
        get
        {
            ReadChart();
            return chartProblem;
        }
    }

    public static string ChartResourceOf(string title, int level) =>
        "BeatMap/" + title + "/" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>One of the game's songs at a difficulty, with the player's settings.</summary>
    public static PlayRequest ForSong(string title, int level, MusicInfomation? infomation, SaveData? settings, bool auto = false) =>
        WithSettings(settings, title, level, infomation, ChartResourceOf(title, level), "Music/" + title, auto);

    /// <summary>The tutorial's own chart and song, with the player's settings.</summary>
    public static PlayRequest Tutorial(SaveData? settings) =>
        WithSettings(settings, GameController.TutorialScene, 0, null, "BeatMap/Tutorial/0", "Music/Tutorial", false);

    /// <summary>
    /// The song that the shared game state names (the picked catalogue entry, else the picked title, at the
    /// picked difficulty), with the loaded settings: what the play scene plays when it is loaded without a request.
    /// </summary>
    public static PlayRequest FromSharedState() =>
        ForSong(GameSetting.infomation?.title ?? GameSetting.title, GameSetting.level, GameSetting.infomation, GameSetting.data);

    private static PlayRequest WithSettings(SaveData? settings, string title, int level, MusicInfomation? infomation,
        string chartName, string musicResource, bool auto)
    {
        var s = settings ?? new SaveData();
        return new PlayRequest
        {
            Title = title,
            Level = level,
            Infomation = infomation,
            ChartName = chartName,
            MusicResource = musicResource,
            TimingOffset = s.timingOffset,
            HighSpeed = s.highSpeed,
            EffectOn = s.effectOn,
            VoicePack = s.voicePack,
            Auto = auto,
        };
    }

    /// <summary>The same play from the start: the chart is read again, since the last play marked its notes.</summary>
    public PlayRequest Again()
    {
        var copy = this with { };
        copy.chart = null;
        copy.chartRead = false;
        copy.chartMissing = false;
        copy.chartProblem = "";
        return copy;
    }

    private void ReadChart()
    {
        if (chartRead) return;
        chartRead = true;
        var text = ChartText ?? Resources.LoadText(ChartName);
        if (text == null)
        {
            chartMissing = true;
            return;
        }
        chartHash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)));
        chart = ChartReader.Parse(text, TimingOffset, out chartProblem);
    }
}
