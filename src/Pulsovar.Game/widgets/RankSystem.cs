using Pulsovar.Engine;

namespace Pulsovar.Game.Widgets;

/// <summary>
/// A grade badge: of six badges, children of this object, shows the one of the highest grade whose
/// threshold <see cref="num"/> reaches, and none below the C threshold.
/// </summary>
public sealed class RankSystem : Component
{
    public bool setOnAwake = true;
    public float num;
    public GameObject? ImageC;
    public GameObject? ImageB;
    public GameObject? ImageA;
    public GameObject? ImageS;
    public GameObject? ImageSS;
    public GameObject? ImageSSS;
    public float thresholdC;
    public float thresholdB;
    public float thresholdA;
    public float thresholdS;
    public float thresholdSS;
    public float thresholdSSS;

    /// <summary>Grade names from the lowest up, as the badges are named.</summary>
    public static readonly string[] Grades = ["C", "B", "A", "S", "SS", "SSS"];

    protected override void Start()
    {
        if (setOnAwake) SetRank();
    }

    public void SetRank()
    {
        EnableChildlen();
        ReadOnlySpan<float> thresholds = [thresholdC, thresholdB, thresholdA, thresholdS, thresholdSS, thresholdSSS];
        if (Badge(Grade(num, thresholds)) is { } badge) badge.SetActive(true);
    }

    /// <summary>Hides every direct child of this object.</summary>
    public void EnableChildlen()
    {
        // Called every frame by the song list's entries: an index loop allocates no enumerator.
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++) children[i].SetActive(false);
    }

    /// <summary>
    /// The index into <see cref="Grades"/> of the grade a value earns, checked from SSS down, so thresholds
    /// out of order still give one grade; -1 below every threshold.
    /// </summary>
    public static int Grade(float value, ReadOnlySpan<float> thresholds)
    {
        for (var g = thresholds.Length - 1; g >= 0; g--)
            if (value >= thresholds[g]) return g;
        return -1;
    }

    private GameObject? Badge(int grade) => grade switch
    {
        0 => ImageC,
        1 => ImageB,
        2 => ImageA,
        3 => ImageS,
        4 => ImageSS,
        5 => ImageSSS,
        _ => null,
    };
}
