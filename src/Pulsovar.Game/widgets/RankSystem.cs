using Pulsovar.Engine;

namespace Pulsovar.Game.Widgets;

/// <summary>A grade badge C to SSS for a score: the highest grade whose threshold the score reaches; the badges are the object's children.</summary>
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

    protected override void Start()
    {
        if (setOnAwake) SetRank();
    }

    public void SetRank()
    {
        EnableChildlen();
        var badge = num >= thresholdSSS ? ImageSSS
            : num >= thresholdSS ? ImageSS
            : num >= thresholdS ? ImageS
            : num >= thresholdA ? ImageA
            : num >= thresholdB ? ImageB
            : num >= thresholdC ? ImageC
            : null;
        badge?.SetActive(true);
    }

    /// <summary>Hides every direct child of the component's object.</summary>
    public void EnableChildlen()
    {
        foreach (var child in GameObject.Children) child.SetActive(false);
    }
}
