/*
 * Tests the timeline player and the animator in a headless host whose fixed frame time makes each
 * moment predictable. Timeline builds a player with three events that write to a log, and the
 * tests compare that log after running frames or setting the time directly. Order in the log
 * matters as much as content, since it shows when callbacks run relative to each other. The
 * animator test does the same for value bindings and also checks which sprite is on the image.
 */
using Pulsovar.Engine.Animation;
using Pulsovar.Engine.UI;

namespace Pulsovar.Engine.Tests.Animation;

public class TimelineAndAnimatorTests
{
    private static (HeadlessHost host, TimelinePlayer timeline, List<string> log) Timeline()
    {
        var host = new HeadlessHost(100, 100, frameDuration: 0.1);
        var timeline = new GameObject("Director").AddComponent<TimelinePlayer>();
        var log = new List<string>();
        timeline.AddEvent(0.25, () => log.Add("a"));
        timeline.AddEvent(0.5, () => log.Add("b"));
        // The last event also sets the length here: the player stops at 1.0.
        timeline.AddEvent(1.0, () => log.Add("end"));
        timeline.stopped += _ => log.Add("stopped");
        return (host, timeline, log);
    }

    [Fact]
    public void PlayingFiresEachEventOnceAsTimePassesItThenStopsAtTheEnd()
    {
        var (host, timeline, log) = Timeline();
        timeline.Play();
        // Three frames reach 0.3 s, past the event at 0.25 only.
        host.RunFrames(3);
        Assert.Equal(["a"], log);
        timeline.Pause();
        // A full second passes while paused and must not count; after resuming, 2 s are more than
        // the remaining 0.7.
        host.RunFrames(10);
        Assert.Equal(["a"], log);
        timeline.Resume();
        host.RunFrames(20);
        // The event at the very end must fire before the stopped callback.
        Assert.Equal(["a", "b", "end", "stopped"], log);
        Assert.Equal(TimelinePlayer.PlayState.Stopped, timeline.state);
        Assert.Equal(1.0, timeline.time, 6);
    }

    [Fact]
    public void TimeSetFromCodeFiresWhatItPassesAndRewindingReArms()
    {
        var (host, timeline, log) = Timeline();
        timeline.timeUpdateMode = TimelinePlayer.UpdateMode.Manual;
        timeline.Play();
        host.RunFrames(30);
        Assert.Empty(log);     // the player's own clock does not move it

        timeline.time = 0.6;   // a jump passes two events: both fire, in order
        Assert.Equal(["a", "b"], log);
        // Setting the same time again passes nothing, so it adds nothing to the log.
        timeline.time = 0.6;
        timeline.time = 0.3;   // back: nothing fires, the event at 0.5 is armed again
        timeline.time = 0.55;
        // Only b repeats: going back to 0.3 crossed its time at 0.5 but not the event at 0.25.
        Assert.Equal(["a", "b", "b"], log);
    }

    [Fact]
    public void ActivationsShowObjectsOnlyInsideTheirSpan()
    {
        var (host, timeline, _) = Timeline();
        var panel = new GameObject("Panel");
        timeline.AddActivation(panel, 0.2, 0.4);
        timeline.timeUpdateMode = TimelinePlayer.UpdateMode.Manual;
        // The span includes its start and excludes its end, so the panel shows at 0.2 and is gone
        // at 0.4. The last step goes backwards and must show it again. Play is not called: setting
        // the time is enough.
        foreach (var (t, shown) in new[] { (0.1, false), (0.2, true), (0.39, true), (0.4, false), (0.3, true) })
        {
            timeline.time = t;
            Assert.True(panel.ActiveSelf == shown, $"at {t}");
        }
    }

    [Fact]
    public void LoopingWrapsAndFiresTheEventsAgainEachRound()
    {
        var (host, timeline, log) = Timeline();
        timeline.wrapMode = TimelinePlayer.WrapMode.Loop;
        timeline.Play();
        host.RunFrames(25);
        // 25 frames are 2.5 s of a 1 s timeline, so the event falls at 0.25, 1.25 and 2.25.
        Assert.Equal(3, log.Count(l => l == "a"));
        Assert.DoesNotContain("stopped", log);
    }

    [Fact]
    public void AnimatorRunsTheBindingOfEachNewValueAndPlaysItsSequence()
    {
        var host = new HeadlessHost(100, 100, frameDuration: 0.05);
        var obj = new GameObject("Mascot");
        var image = obj.AddComponent<Image>();
        var animator = obj.AddComponent<Animator>();
        animator.targetImage = image;
        var frames = Enumerable.Range(0, 4).Select(i => Sprite.Solid("f" + i, 1, 1, Color.White)).ToArray();
        var log = new List<string>();
        animator.OnValue("state", 0, () => log.Add("zero"));
        animator.OnValue("state", 1, () => log.Add("one"));
        animator.ShowSequence("state", 1, new SpriteSequence(frames, frameRate: 10));
        host.RunFrame();
        // An integer that was never set counts as 0, so the binding for 0 runs on the first frame.
        Assert.Equal(["zero"], log);

        animator.SetInteger("state", 1);
        animator.SetInteger("state", 1);   // same value: nothing runs again
        // Checked before another frame runs: SetInteger calls the binding and shows the first
        // sprite at once.
        Assert.Equal(["zero", "one"], log);
        Assert.Equal(1, animator.GetInteger("state"));
        Assert.Same(frames[0], image.sprite);
        // 0.25 s is two and a half pictures in, which shows index 2.
        host.RunFrames(5);                  // 0.25 s at 10 frames a second
        Assert.Same(frames[2], image.sprite);
        host.RunFrames(20);                 // a sequence that does not loop holds its last frame
        Assert.Same(frames[3], image.sprite);
        Assert.Equal(0, animator.GetInteger("unknown"));
    }
}
