/*
 * Runs DebugSystem and TouchFeedbackSystem on bare objects under a HeadlessHost with drawing off,
 * without loading the play scene. Each test creates its host before its objects, sets touches or
 * the frame duration on the host, runs a frame and then reads the label text or the activation
 * counts.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>The touch feedback and the frame-rate overlay of the play scene.</summary>
public class OverlayTests
{
    /// <summary>
    /// From 40 to 50 the rate moves by 10, so the new value shows. From 49.75 to 50 it moves by
    /// 0.25, so the first reading stays, cut down to 49 and not rounded to 50.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 40, 1.0 / 50, "FPS:50\n")]
    [InlineData(1.0 / 49.75, 1.0 / 50, "FPS:49\n")]
    public void The_frame_rate_changes_only_when_it_moves_by_more_than_five(double previous, double now, string shown)
    {
        var host = new HeadlessHost(frameDuration: previous) { DrawFrames = false };
        var label = new GameObject("label").AddComponent<Text>();
        var overlay = new GameObject("debug").AddComponent<DebugSystem>();
        overlay.text = label;
        host.RunFrame();
        host.FrameDuration = now;
        host.RunFrame();
        Assert.Equal(shown, label.text);
    }

    [Fact]
    public void The_overlay_lists_every_touch_by_finger_and_position()
    {
        var host = new HeadlessHost(frameDuration: 1.0 / 60) { DrawFrames = false };
        var label = new GameObject("label").AddComponent<Text>();
        new GameObject("debug").AddComponent<DebugSystem>().text = label;
        host.Touches.Down(3, 100, 200);
        host.RunFrame();
        // The frame-rate text comes first, so the test compares the end of the label alone.
        Assert.EndsWith("\n3:(100.0, 200.0)\n ", label.text);
    }

    [Fact]
    public void A_landing_between_overlapping_lane_zones_flashes_both_and_a_slide_flashes_nothing()
    {
        var host = new HeadlessHost { DrawFrames = false };
        var feedback = new GameObject("feedback").AddComponent<TouchFeedbackSystem>();
        feedback.touchRad = 0.06f;
        var restarts = new int[GameController.LaneCount];
        for (var lane = 0; lane < GameController.LaneCount; lane++)
        {
            var effect = new GameObject("fx" + lane);
            var counter = effect.AddComponent<EnableCounter>();
            counter.lane = lane;
            counter.counts = restarts;
            feedback.feedBackObj[lane] = effect;
        }
        host.RunFrame();
        // Drops activations counted during setup, so that the numbers below come from touches.
        Array.Clear(restarts);
        for (var lane = 0; lane < GameController.LaneCount; lane++) feedback.hitPosScreen[lane] = new Vector3(0.1f + lane * 0.1f, 0.2f, 5f);

        // x = 0.35 lies 0.05 from lane 2 (0.3) and lane 3 (0.4), inside the radius of 0.06; lanes
        // 1 and 4 are 0.15 away. The later slide to 0.6 is exactly on lane 5 and still adds
        // nothing.
        host.Touches.Down(0, 0.35f * 1080, 100);
        host.RunFrame();
        Assert.Equal([0, 0, 1, 1, 0, 0, 0, 0], restarts);

        host.Touches.Move(0, 0.6f * 1080, 100);
        host.RunFrame();
        Assert.Equal([0, 0, 1, 1, 0, 0, 0, 0], restarts);
    }

    /// <summary>
    /// Counts activations in an array shared by the lanes, which also reveals an effect switched
    /// off and on again within a frame. The array must be set before OnEnable runs, as the empty
    /// default has no slot to count in.
    /// </summary>
    private sealed class EnableCounter : Component
    {
        public int lane;
        public int[] counts = [];
        protected override void OnEnable() => counts[lane]++;
    }
}
