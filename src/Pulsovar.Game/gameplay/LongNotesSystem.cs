using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

/// <summary>
/// Draws a hold or mash note as a band from its head marker to its end marker. Once the note is in
/// progress the head stays pinned to the hit line, so the band shrinks as the end comes closer.
/// </summary>
public sealed class LongNotesSystem : Component
{
    public LineRenderer? line;
    public GameObject? startObj;
    public GameObject? startArrow;
    public GameObject? endObj;
    public bool pushed;
    public bool flag;
    public bool missFlag;
    public float LineLength = 0.08f;
    public float mashTime;
    public Color missColor;
    public Color missColorLine;

    private const float InitialWidth = 0.08f;

    protected override void Start()
    {
        mashTime = 1f;
        missColor = new Color(0.6f, 0.6f, 0.6f, 1f);
        missColorLine = new Color(0.5019608f, 0.02745098f, 0.3647059f, 0.5f);
        missFlag = false;
        pushed = false;
        flag = false;
        if (line == null) return;
        SetPoints();
        line.startWidth = InitialWidth;
        line.endWidth = InitialWidth;
    }

    protected override void Update()
    {
        if (!pushed) return;
        if (mashTime < 0) mashTime = 0;
        if (line != null)
        {
            line.startWidth = mashTime * LineLength;
            line.endWidth = mashTime * LineLength;
            SetPoints();
        }
        if (startObj != null)
        {
            var p = startObj.Transform.Position;
            startObj.Transform.Position = new Vector3(p.X, 0f, 0f);
        }
        flag = true;
    }

    /// <summary>Greys the note out: band and markers take the miss colours.</summary>
    public void Miss()
    {
        if (line != null)
        {
            line.startColor = missColorLine;
            line.endColor = missColorLine;
        }
        Tint(startObj, missColor);
        Tint(endObj, missColor);
    }

    private void SetPoints()
    {
        if (line == null) return;
        if (startObj != null) line.SetPosition(0, startObj.Transform.LocalPosition);
        if (endObj != null) line.SetPosition(1, endObj.Transform.LocalPosition);
    }

    private static void Tint(GameObject? marker, Color color)
    {
        if (marker == null) return;
        if (marker.GetComponent<SpriteRenderer>() is { } sprite) sprite.color = color;
        if (marker.GetComponent<QuadRenderer>() is { } quad) quad.color = color;
    }
}
