using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

/// <summary>
/// The part of the window the play uses, in pixels with the origin bottom-left. A window no wider than
/// the reference shape (750:1334, within a pixel of rounding) is used whole, as on a phone. A wider one
/// (a desktop window, fullscreen on an ordinary monitor) plays in a centred strip of the reference shape
/// at full height, with the scene's background to its sides: the lanes keep their phone proportions, so
/// each lane's touch zone stays its own and the rules hold as they do on a portrait screen.
/// </summary>
public readonly record struct PlayArea(float Left, float Bottom, float Width, float Height)
{
    public static readonly Vector2 ReferenceShape = new(750f, 1334f);

    public static PlayArea Of(float windowWidth, float windowHeight) => Of(windowWidth, windowHeight, ReferenceShape);

    public static PlayArea Of(float windowWidth, float windowHeight, Vector2 shape)
    {
        var whole = new PlayArea(0f, 0f, windowWidth, windowHeight);
        if (windowWidth <= 0 || windowHeight <= 0 || shape.X <= 0 || shape.Y <= 0) return whole;
        var exact = windowHeight * shape.X / shape.Y;
        if (windowWidth <= exact + 1f) return whole;
        return new PlayArea((windowWidth - exact) / 2f, 0f, exact, windowHeight);
    }

    /// <summary>A touch as the play sees it: its position measured from the area's bottom-left corner.</summary>
    public Touch Translate(in Touch touch) =>
        Left == 0f && Bottom == 0f ? touch : touch with { position = touch.position - new Vector2(Left, Bottom) };

    /// <summary>A point in the area's viewport (0 to 1 across it) as window pixels.</summary>
    public Vector2 ViewportToWindow(float x, float y) => new(Left + x * Width, Bottom + y * Height);

    /// <summary>The area as a camera rect: fractions of the window.</summary>
    public RectF CameraRect(float windowWidth, float windowHeight) =>
        windowWidth <= 0 || windowHeight <= 0
            ? new RectF(0f, 0f, 1f, 1f)
            : new RectF(Left / windowWidth, Bottom / windowHeight, Width / windowWidth, Height / windowHeight);
}
