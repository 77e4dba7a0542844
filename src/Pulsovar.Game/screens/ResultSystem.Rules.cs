using Pulsovar.Game.Data;
using Pulsovar.Game.Online;

namespace Pulsovar.Game.Screens;

public sealed partial class ResultSystem
{
    /// <summary>The log line of each voice comment.</summary>
    public static readonly string[] VoiceLogLines = ["ganbaro", "yatta", "sugoi", "HighScore!", "RankIn"];

    /// <summary>The comment a score earns by itself: 0 below 700,000, 1 below 800,000, else 2.</summary>
    public static int VoiceForScore(int score) => score < 700_000 ? 0 : score < 800_000 ? 1 : 2;

    /// <summary>Points of a play before truncation: score ÷ 10,000, × 1.5 on Normal, × 2 on Hard.</summary>
    public static float Points(int score, int level)
    {
        var points = score / 10_000f;
        return level switch
        {
            1 => points * 1.5f,
            2 => points * 2f,
            _ => points,
        };
    }

    /// <summary>The point total with a play's points added, truncated towards zero; it stops at the largest total rather than wrapping.</summary>
    public static int AddPoints(int total, float points) => (int)Math.Clamp((long)total + (long)points, int.MinValue, int.MaxValue);

    /// <summary>
    /// Whether a score offered to the ranking can reach it: a backend is configured, the ranking was
    /// fetched from it this run, and the player has an account there.
    /// </summary>
    public static bool RankingReachable(RankingSystem? ranking, SaveData? settings) =>
        Backend.Client != null && ranking is { haveRanking: true } && !string.IsNullOrEmpty(settings?.userId);
}
