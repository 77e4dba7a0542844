using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.Video;

namespace Pulsovar.Game.Videos;

/// <summary>
/// A video of the game drawn in code. <see cref="Coverage"/> says how much of the screen a frame hides
/// (0 nothing, 1 all of it, opaque); drawing follows it, so the rules of a clip can be checked without pixels.
/// </summary>
public abstract class GameVideoClip : IVideoClip
{
    public abstract int FrameCount { get; }
    public virtual float FrameRate => VideoStyle.FrameRate;
    public virtual AudioClip? Sound => null;

    public int LastFrame => FrameCount - 1;

    /// <summary>How much of the screen the frame hides: 0 nothing, 1 everything behind an opaque cover.</summary>
    public abstract float Coverage(int frame);

    public void DrawFrame(int frame, IGraphics g, RectF screenArea)
    {
        if (screenArea.width <= 0 || screenArea.height <= 0) return;
        Draw(Math.Clamp(frame, 0, LastFrame), g, screenArea);
    }

    protected abstract void Draw(int frame, IGraphics g, RectF area);
}
