namespace Pulsovar.Engine.Animation;

/// <summary>Sprites shown one after another at a frame rate, once or looping.</summary>
public sealed class SpriteSequence
{
    public SpriteSequence(IReadOnlyList<Sprite> frames, float frameRate = 30f, bool loop = false)
    {
        this.frames = frames;
        this.frameRate = frameRate;
        this.loop = loop;
    }

    public IReadOnlyList<Sprite> frames { get; }
    public float frameRate { get; }
    public bool loop { get; }

    public float duration => frameRate <= 0 ? 0 : frames.Count / frameRate;

    /// <summary>The frame index at a time from the start; a sequence that does not loop holds its last frame.</summary>
    public int FrameIndexAt(float time)
    {
        if (frames.Count == 0) return -1;
        var i = (int)MathF.Floor(MathF.Max(0, time) * frameRate + 1e-4f);
        return loop ? i % frames.Count : Math.Min(i, frames.Count - 1);
    }

    public Sprite? FrameAt(float time) => FrameIndexAt(time) is var i and >= 0 ? frames[i] : null;

    public bool IsFinishedAt(float time) => !loop && time >= duration;
}
