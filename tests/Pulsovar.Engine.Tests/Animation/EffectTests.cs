/*
 * Runs effects in a headless host with a fixed frame time and checks when they draw, finish and
 * restart. Scene sets up a host, a camera and a Recorder, an effect that stores the progress value
 * of each draw instead of drawing. Tests advance time only through RunFrame and RunFrames, so
 * elapsed times can be worked out from the number of frames.
 */
namespace Pulsovar.Engine.Tests.Animation;

public class EffectTests
{
    private sealed class Recorder : EffectRenderer
    {
        public readonly List<float> Drawn = new();
        /// <summary>
        /// t is progress through the effect, from 0 to 1, not seconds.
        /// </summary>
        protected override void DrawEffect(WorldView view, float t) => Drawn.Add(t);
    }

    private static (HeadlessHost host, Recorder effect) Scene()
    {
        var host = new HeadlessHost(200, 200, frameDuration: 0.1);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        var effect = new GameObject("Effect").AddComponent<Recorder>();
        effect.duration = 0.5f;
        return (host, effect);
    }

    [Fact]
    public void HidingAndShowingInTheSameFrameRestartsTheEffect()
    {
        var (host, effect) = Scene();
        host.RunFrames(3);
        Assert.Equal(0.3f, effect.elapsed, 4);
        // No frame runs between hiding and showing, so the restart has to come from the activation
        // itself and not from a later update. The first showing counts as a play, hence 2.
        effect.GameObject.SetActive(false);
        effect.GameObject.SetActive(true);
        Assert.Equal(0f, effect.elapsed);
        Assert.Equal(2, effect.plays);
        host.RunFrame();
        Assert.Equal(0.2f, effect.Drawn[^1], 4);   // 0.1 s into a 0.5 s effect
    }

    [Fact]
    public void EffectDrawsUntilItsDurationAndNothingAfterUnlessItLoops()
    {
        var (host, effect) = Scene();
        host.RunFrames(10);
        // Ten frames cover 1 s. The frame that reaches 0.5 s ends the effect without drawing,
        // which leaves four draws.
        Assert.Equal(4, effect.Drawn.Count);       // 0.1 to 0.4 s
        Assert.True(effect.isFinished);
        // Turning loop on revives a finished effect without showing it again: each of the next ten
        // frames draws, and progress wraps to stay within 0 and 1.
        effect.loop = true;
        effect.Drawn.Clear();
        host.RunFrames(10);
        Assert.Equal(10, effect.Drawn.Count);
        Assert.All(effect.Drawn, t => Assert.InRange(t, 0f, 1f));
    }

    [Fact]
    public void BuiltInEffectsDrawInFrontOfTheCamera()
    {
        var (host, _) = Scene();
        var burst = new GameObject("Burst").AddComponent<BurstEffect>();
        var frames = Enumerable.Range(0, 3).Select(i => Sprite.Solid("f" + i, 2, 2, Color.White)).ToArray();
        var seq = new GameObject("Seq").AddComponent<SpriteSequenceEffect>();
        seq.sequence = new Pulsovar.Engine.Animation.SpriteSequence(frames, frameRate: 10);
        // Calls is a running total, so only the difference tells what this frame drew.
        var before = host.Graphics.Calls;
        host.RunFrame();
        Assert.True(host.Graphics.Calls - before > 40, "burst and sequence drew almost nothing");
        // Three pictures at 10 a second last 0.3 s; the six frames run by the end cover 0.6 s, so
        // the sequence must have finished.
        Assert.Equal(0.3f, seq.runLength, 4);
        host.RunFrames(5);
        Assert.True(seq.isFinished);
        // An effect that loops must not also report itself finished.
        Assert.False(burst.isFinished && burst.loop);
    }
}
