/*
 * Checks the per-frame behaviour of the runtime: fixed steps, delayed actions, camera projection
 * and touch phases. Each test drives a HeadlessHost whose frame duration is set by hand, so the
 * results don't depend on real time. Probe components count updates or record what Input shows
 * during each frame. Input is changed between RunFrame calls, and the next frame is the one that
 * sees the change.
 */
using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Engine.Tests.Core;

public class FrameLoopTests
{
    [Theory]
    [InlineData(60, 50)]
    [InlineData(30, 50)]
    [InlineData(144, 50)]
    [InlineData(50, 50)]
    // At 5 frames a second each frame owes 10 steps; 5 run and the rest of the debt is dropped.
    [InlineData(5, 25)]
    public void FixedStepsPerSecondFollowTheIntervalUpToTheCap(int frameRate, int expectedSteps)
    {
        // One second is simulated in every case, so frameRate is also the number of frames to run.
        var host = new HeadlessHost(frameDuration: 1.0 / frameRate);
        var probe = new GameObject("p").AddComponent<Probe>();
        host.RunFrames(frameRate);
        // One step fewer is accepted because summed fractions such as 1.0 / 60 may end just short
        // of the last step. At 5 frames a second the cap gives 5 * 5 = 25.
        Assert.InRange(probe.FixedUpdates, expectedSteps - 1, expectedSteps);
        Assert.Equal(frameRate, probe.Updates);
    }

    [Fact]
    public void AfterAStallTheStepsOwedBeyondTheCapAreDroppedNotCarriedIntoLaterFrames()
    {
        // A one-second frame owes 50 steps of 0.02 s, far above the cap.
        var host = new HeadlessHost(frameDuration: 1.0);
        var probe = new GameObject("p").AddComponent<Probe>();
        host.RunFrame();
        Assert.Equal(GameRuntime.MaxFixedStepsPerFrame, probe.FixedUpdates);

        // Notes scroll in fixed steps: a carried debt would make them race for frames after the stall.
        host.FrameDuration = 0.02;
        var counts = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            var before = probe.FixedUpdates;
            host.RunFrame();
            counts.Add(probe.FixedUpdates - before);
        }
        // Each 0.02 s frame owes exactly one step; any debt left from the stall would push the
        // first counts above 1.
        Assert.Equal([1, 1, 1, 1, 1], counts);
    }

    [Fact]
    public void RunLaterFiresOnceWhenItsTimeIsReached()
    {
        var host = new HeadlessHost(frameDuration: 0.1);
        var fired = new List<long>();
        // Frames end at 0.1, 0.2 and 0.3 s, so 0.25 is first reached in frame 3. The seven frames
        // after that show that it doesn't fire again.
        host.Runtime.RunLater(0.25, () => fired.Add(Time.frameCount));
        host.RunFrames(10);
        Assert.Equal([3L], fired);
    }

    [Fact]
    public void CameraProjectsAWorldPointAsComputedByHand()
    {
        _ = new HeadlessHost(1000, 2000);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.fieldOfView = 90f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        // Straight ahead, 10 units away: tan(45°) = 1, so the view is 20 units tall and 10 wide (aspect 0.5).
        var v = cam.WorldToViewportPoint(new Vector3(2.5f, 5f, 0));
        // Both axes come to 0.75, but from different offsets, since the view is half as wide as it
        // is tall.
        Assert.Equal(0.5f + 2.5f / 10f, v.X, 4);
        Assert.Equal(0.5f + 5f / 20f, v.Y, 4);
        Assert.Equal(10f, v.Z, 4);
        var s = cam.WorldToScreenPoint(new Vector3(2.5f, 5f, 0));
        // 0.75 of 1000 pixels across and 0.75 of 2000 pixels up.
        Assert.Equal(750f, s.X, 2);
        Assert.Equal(1500f, s.Y, 2);

        // Tilted down by 30 degrees about x: a point on the view axis projects to the centre.
        cam.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
        // The axis point is built from Forward, so the check holds for the tilt without working
        // out its coordinates; its depth must equal the 7 units travelled.
        var onAxis = cam.Transform.Position + cam.Transform.Forward * 7f;
        var c = cam.WorldToViewportPoint(onAxis);
        Assert.Equal(0.5f, c.X, 4);
        Assert.Equal(0.5f, c.Y, 4);
        Assert.Equal(7f, c.Z, 4);
        Assert.True(cam.Transform.Forward.Y < 0, "a positive x angle looks down");

        // The camera is still tilted here, so the round trip also covers the rotation, which an
        // untilted camera would leave untested.
        var back = cam.ViewportToWorldPoint(new Vector3(0.2f, 0.7f, 4f));
        var round = cam.WorldToViewportPoint(back);
        Assert.Equal(0.2f, round.X, 4);
        Assert.Equal(0.7f, round.Y, 4);
    }

    [Fact]
    public void PointsBehindTheCameraHaveNegativeDepth()
    {
        _ = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        // The camera is left unmoved and unturned, facing +z, so z = −3 is behind it. Callers need
        // the sign of Z, because X and Y alone don't tell front from back.
        var v = cam.WorldToViewportPoint(new Vector3(0.1f, 0.1f, -3f));
        Assert.True(v.Z < 0);
    }

    [Fact]
    public void MouseIsFingerZeroWithEndedForExactlyOneFrame()
    {
        var host = new HeadlessHost();
        host.Runtime.Input.AddSource(new MouseTouchSource());
        var seen = new List<TouchPhase?>();
        var probe = new GameObject("p").AddComponent<Probe>();
        // Null marks a frame without touches, so the list also shows when the finger is gone.
        probe.OnUpdate = () => seen.Add(Input.touchCount > 0 ? Input.GetTouch(0).phase : null);
        host.MousePosition = new Vector2(10, 10);
        host.MouseButtonDown = true;
        host.RunFrame();
        host.RunFrame();
        // The button stays down while the position changes by 10 pixels, which turns Stationary
        // into Moved.
        host.MousePosition = new Vector2(20, 10);
        host.RunFrame();
        host.MouseButtonDown = false;
        host.RunFrame();
        // The button was already up in the frame before, so Ended must not repeat and the entry is
        // null.
        host.RunFrame();
        Assert.Equal(new TouchPhase?[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended, null }, seen);
    }

    [Fact]
    public void ScriptedFingerIsStationaryBetweenEventsAndGoneAfterEnding()
    {
        var host = new HeadlessHost();
        var seen = new List<string>();
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.OnUpdate = () => seen.Add(string.Join(",", Input.touches.Select(t => $"{t.fingerId}:{t.phase}")));
        // The id 3 must come through unchanged; it isn't renumbered to the first free index.
        host.Touches.Down(3, 100, 200);
        // The first frame reports Began and the second Stationary, as nothing happens in between.
        host.RunFrames(2);
        host.Touches.Move(3, 120, 200);
        host.RunFrame();
        host.Touches.Up(3);
        host.RunFrames(2);
        Assert.Equal(["3:Began", "3:Stationary", "3:Moved", "3:Ended", ""], seen);
    }
}
