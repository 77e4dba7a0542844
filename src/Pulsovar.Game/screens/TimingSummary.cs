using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Screens;

/// <summary>
/// The result screen's line on the play's timing: the median error (early or late) and its spread, and a
/// button that adds the median to the player's timing offset, once, the way the options window's offset
/// steps do, and saves it.
/// </summary>
public sealed class TimingSummary : Component
{
    public HitErrorSummary summary;
    public Text? text;
    public Button? apply;
    public bool applied;

    /// <summary>The line for a summary: "+12 ms late · ±18 ms · 20 early / 34 late".</summary>
    public static string Describe(HitErrorSummary s)
    {
        var side = MathF.Abs(s.median) < HitErrorSummary.OnTime ? "on time" : s.median < 0 ? "early" : "late";
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return $"{HitErrorSummary.Milliseconds(s.median)} {side} · ±{MathF.Round(s.spread * 1000f).ToString(inv)} ms · " +
               $"{s.early.ToString(inv)} early / {s.late.ToString(inv)} late";
    }

    protected override void Start()
    {
        if (text != null) text.text = Describe(summary);
    }

    public void Apply()
    {
        if (applied || GameSetting.data is not { } data) return;
        applied = true;
        data.timingOffset = HitErrorSummary.OffsetAfter(data.timingOffset, summary.median);
        GameSetting.Save();
        if (text != null) text.text = "timing offset now " + HitErrorSummary.Milliseconds(data.timingOffset);
        if (apply != null) apply.interactable = false;
    }
}
