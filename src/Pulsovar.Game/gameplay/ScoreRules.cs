namespace Pulsovar.Game.Gameplay;

/// <summary>Score and combo arithmetic.</summary>
public static class ScoreRules
{
    public const int MaxScore = 1_000_000;

    /// <summary>Judgements a chart yields: one per tap, two (head and end) per hold and mash note.</summary>
    public static int MaxCombo(int taps, int holds, int mashes) => taps + (holds + mashes) * 2;

    /// <summary>The weighted judgements over the chart's most combo, whole-number division; 0 for a chart without notes.</summary>
    public static int Score(int perfect, int great, int good, int bad, int maxCombo)
    {
        if (maxCombo == 0) return 0;
        var weighted = perfect * 1_000_000L + great * 500_000L + good * 250_000L + bad * 125_000L;
        return (int)(weighted / maxCombo);
    }
}
