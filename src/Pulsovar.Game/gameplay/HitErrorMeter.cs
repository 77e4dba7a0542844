using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.Gameplay;

/// <summary>
/// The hit-error meter under the hit line: a bar whose middle is the note's time, the judgement windows
/// as coloured bands (Bad outermost, Perfect innermost), a tick for each recent hit at its error (early
/// left, late right) that fades out, and an early / late word after a Great or worse.
/// </summary>
public sealed class HitErrorMeter : Component
{
    public const float FadeSeconds = 3f;
    public const float WordSeconds = 0.6f;

    public GameController? controller;
    /// <summary>Half the bar's width in canvas units: the Bad window's edge.</summary>
    public float halfWidth = 240f;
    public RectTransform?[] ticks = [];
    public Image?[] tickImages = [];
    public Text? word;

    private int wordShownFor = -1;
    private float wordSince;

    /// <summary>Where a hit of <paramref name="error"/> seconds sits on a bar of <paramref name="halfWidth"/> units, clamped to its ends.</summary>
    public static float TickX(float error, float halfWidth) =>
        Math.Clamp(error / Judgement.BadWindow, -1f, 1f) * halfWidth;

    /// <summary>How visible a tick is <paramref name="age"/> seconds after its hit: from 1 down to 0 over <see cref="FadeSeconds"/>.</summary>
    public static float TickAlpha(float age) => age < 0f ? 1f : Math.Clamp(1f - age / FadeSeconds, 0f, 1f);

    /// <summary>The word shown for a hit, or none: Perfect needs none.</summary>
    public static string? WordFor(HitError hit) =>
        hit.judgement == Judgement.Perfect || hit.judgement == Judgement.None ? null : hit.error < 0f ? "EARLY" : "LATE";

    protected override void Update()
    {
        if (controller == null) return;
        var hits = controller.hitErrors.Hits;
        var now = controller.MusicTime;
        for (var i = 0; i < ticks.Length; i++)
        {
            var index = hits.Count - 1 - i;
            var tick = ticks[i];
            var image = tickImages[i];
            if (tick == null || image == null) continue;
            var alpha = index >= 0 ? TickAlpha(now - hits[index].musicTime) : 0f;
            if (alpha <= 0f)
            {
                if (tick.GameObject.ActiveSelf) tick.GameObject.SetActive(false);
                continue;
            }
            if (!tick.GameObject.ActiveSelf) tick.GameObject.SetActive(true);
            tick.anchoredPosition = new Vector2(TickX(hits[index].error, halfWidth), 0f);
            var c = image.color;
            image.color = new Color(c.r, c.g, c.b, alpha);
        }
        UpdateWord(hits, now);
    }

    private void UpdateWord(IReadOnlyList<HitError> hits, float now)
    {
        if (word == null) return;
        if (hits.Count > 0 && hits.Count - 1 != wordShownFor)
        {
            wordShownFor = hits.Count - 1;
            var last = hits[wordShownFor];
            if (WordFor(last) is { } text)
            {
                word.text = text;
                word.color = text == "EARLY" ? new Color(0.45f, 0.75f, 1f) : new Color(1f, 0.6f, 0.3f);
                wordSince = last.musicTime;
                word.GameObject.SetActive(true);
            }
        }
        if (word.GameObject.ActiveSelf && (now - wordSince > WordSeconds || now < wordSince - 1f)) word.GameObject.SetActive(false);
    }
}
