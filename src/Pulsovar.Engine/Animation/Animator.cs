using Pulsovar.Engine.UI;

namespace Pulsovar.Engine.Animation;

/// <summary>
/// Integer parameters whose values the content maps to what is shown: an action run when a parameter takes a
/// value (<see cref="OnValue"/>), and/or a sprite sequence played on <see cref="targetImage"/> or
/// <see cref="targetRenderer"/> while it holds that value (<see cref="ShowSequence"/>). Parameters start at 0;
/// the bindings for the values present run when the animator starts and on every change.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, int), List<Action>> actions = new();
    private readonly Dictionary<(string, int), SpriteSequence> sequences = new();
    private SpriteSequence? playing;
    private float playTime;

    public Image? targetImage;
    public SpriteRenderer? targetRenderer;
    public float speed = 1f;

    /// <summary>Raised after a parameter changed, with its name and new value.</summary>
    public event Action<string, int>? parameterChanged;

    public void SetInteger(string name, int value)
    {
        var had = values.TryGetValue(name, out var old);
        values[name] = value;
        if (had && old == value) return;
        Apply(name, value);
        try { parameterChanged?.Invoke(name, value); }
        catch (Exception e) { Log.Write($"animator listener failed: {name}: {e.Message}"); }
    }

    public int GetInteger(string name) => values.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Runs an action whenever the parameter takes the value (and at start if it holds it then).</summary>
    public void OnValue(string name, int value, Action action)
    {
        if (!actions.TryGetValue((name, value), out var list)) actions[(name, value)] = list = new();
        list.Add(action);
    }

    /// <summary>Plays a sequence, from its start, whenever the parameter takes the value.</summary>
    public void ShowSequence(string name, int value, SpriteSequence sequence) => sequences[(name, value)] = sequence;

    /// <summary>The sequence playing now, if any.</summary>
    public SpriteSequence? currentSequence => playing;

    protected override void Start()
    {
        var names = actions.Keys.Select(k => k.Item1).Concat(sequences.Keys.Select(k => k.Item1)).Distinct().ToList();
        foreach (var name in names) Apply(name, GetInteger(name));
    }

    private void Apply(string name, int value)
    {
        if (sequences.TryGetValue((name, value), out var seq))
        {
            playing = seq;
            playTime = 0;
            ShowFrame();
        }
        if (!actions.TryGetValue((name, value), out var list)) return;
        foreach (var a in list.ToArray())
        {
            try { a(); }
            catch (Exception e) { Log.Write($"animator state failed: {name}={value}: {e.Message}"); }
        }
    }

    protected override void Update()
    {
        if (playing == null) return;
        playTime += Time.deltaTime * speed;
        ShowFrame();
    }

    private void ShowFrame()
    {
        var sprite = playing?.FrameAt(playTime);
        if (sprite == null) return;
        if (targetImage != null) targetImage.sprite = sprite;
        if (targetRenderer != null) targetRenderer.sprite = sprite;
    }
}
