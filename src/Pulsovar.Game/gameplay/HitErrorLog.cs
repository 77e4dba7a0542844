namespace Pulsovar.Game.Gameplay;

/// <summary>
/// The timing error of every judged hit of a play, in order: the hit-error meter draws the recent ones,
/// the result screen sums them up and proposes a timing offset from them.
/// </summary>
public sealed class HitErrorLog
{
    private readonly List<HitError> hits = new(1024);

    public IReadOnlyList<HitError> Hits => hits;

    public void Add(float musicTime, float error, int judgement)
    {
        if (float.IsFinite(error)) hits.Add(new HitError(musicTime, error, judgement));
    }

    public void Clear() => hits.Clear();

    public HitErrorSummary Summary() => HitErrorSummary.Of(hits.Select(h => h.error).ToArray());
}
