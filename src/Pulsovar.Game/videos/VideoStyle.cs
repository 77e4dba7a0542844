using Pulsovar.Engine;

namespace Pulsovar.Game.Videos;

/// <summary>The colours and timing the game's videos share, and the easing curves they move by.</summary>
public static class VideoStyle
{
    /// <summary>The opaque colour a covered screen shows: entry videos end on it and exit videos start from it.</summary>
    public static readonly Color Cover = new(0.04f, 0.03f, 0.12f);
    public static readonly Color Cyan = new(0.2f, 0.95f, 1f);
    public static readonly Color Magenta = new(1f, 0.35f, 0.85f);
    public static readonly Color Violet = new(0.45f, 0.22f, 0.95f);
    public static readonly Color Haze = new(0.16f, 0.08f, 0.34f);

    public const float FrameRate = 30f;

    /// <summary>Screens start their videos from this frame, so the motion begins there.</summary>
    public const int FirstShownFrame = 2;

    /// <summary>
    /// Screens keep a still cover image under their exit video until it has played to this frame, so exit
    /// videos keep the screen whole up to here: opening earlier would only show that image.
    /// </summary>
    public const int CoverImageFrame = 6;
}
