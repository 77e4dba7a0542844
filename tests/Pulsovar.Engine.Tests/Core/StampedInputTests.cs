/*
 * Feeds key and mouse events with time stamps into a headless host and reads them back after each
 * frame. Events given before RunFrame become visible in that frame, and a stamp lives only as long
 * as the down or up state it belongs to. The mouse tests go through a touch source and collect one
 * touch a frame, so whole sequences of phases and stamps can be compared.
 */
using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Engine.Tests.Core;

/// <summary>Presses and releases that happened between frames keep the music time at which they happened.</summary>
public class StampedInputTests
{
    [Fact]
    public void A_stamped_key_press_and_release_report_their_stamps_for_one_frame()
    {
        var host = new HeadlessHost();
        var input = host.Runtime.Input;
        host.PressKey(Key.D, 1.234);
        host.RunFrame();
        Assert.True(input.GetKeyDown(Key.D));
        Assert.True(input.GetKey(Key.D));
        Assert.Equal(1.234, input.GetKeyDownStamp(Key.D));
        // A key that was not pressed has no stamp, which null tells apart from a stamp of zero.
        Assert.Null(input.GetKeyDownStamp(Key.F));

        // The key is still held, but the press was last frame's news, so both the down state and
        // its stamp are gone.
        host.RunFrame();
        Assert.False(input.GetKeyDown(Key.D));
        Assert.Null(input.GetKeyDownStamp(Key.D));

        host.ReleaseKey(Key.D, 1.5);
        host.RunFrame();
        Assert.True(input.GetKeyUp(Key.D));
        Assert.Equal(1.5, input.GetKeyUpStamp(Key.D));
    }

    [Fact]
    public void A_key_pressed_and_released_between_two_frames_is_still_a_press()
    {
        var host = new HeadlessHost();
        var input = host.Runtime.Input;
        host.PressKey(Key.J, 0.50);
        host.ReleaseKey(Key.J, 0.51);
        host.RunFrame();
        Assert.True(input.GetKeyDown(Key.J));
        Assert.True(input.GetKeyUp(Key.J));
        // Down and up are both reported in this one frame, yet the key does not count as held at
        // its end.
        Assert.False(input.GetKey(Key.J));
        Assert.Equal(0.50, input.GetKeyDownStamp(Key.J));
        Assert.Equal(0.51, input.GetKeyUpStamp(Key.J));
    }

    [Fact]
    public void Unstamped_presses_count_at_the_frame_as_before()
    {
        var host = new HeadlessHost();
        host.PressKey(Key.A);
        host.RunFrame();
        Assert.True(host.Runtime.Input.GetKeyDown(Key.A));
        // The press is seen, but without a stamp the caller gets null and has to use the frame's
        // own time.
        Assert.Null(host.Runtime.Input.GetKeyDownStamp(Key.A));
    }

    [Fact]
    public void The_mouse_finger_carries_the_stamps_of_the_button()
    {
        var (host, seen) = MouseRig();
        host.SetMouseButton(true, 2.0);
        Step(host, seen);
        // Only x changes, from 100 to 120, which makes the next step Moved; the one after it has
        // no change and is Stationary.
        host.MousePosition = new Vector2(120, 200);
        Step(host, seen);
        Step(host, seen);
        host.SetMouseButton(false, 2.4);
        Step(host, seen);
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended], seen.Select(t => t.phase));
        // Only the press and the release carry stamps; the frames between them give null.
        Assert.Equal([2.0f, null, null, 2.4f], seen.Select(t => t.stamp));
    }

    [Fact]
    public void A_click_between_two_frames_begins_in_one_frame_and_ends_in_the_next_with_its_stamps()
    {
        var (host, seen) = MouseRig();
        host.SetMouseButton(true, 3.0);
        host.SetMouseButton(false, 3.01);
        Step(host, seen);
        // A touch has one phase a frame, so the release waits for this frame but keeps its own
        // stamp, 3.01.
        Step(host, seen);
        // A further frame shows that nothing follows the end: the list still holds two touches.
        Step(host, seen);
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], seen.Select(t => t.phase));
        Assert.Equal([3.0f, 3.01f], seen.Select(t => t.stamp));
    }

    private static (HeadlessHost, List<Touch>) MouseRig()
    {
        var host = new HeadlessHost();
        host.Runtime.Input.AddSource(new MouseTouchSource());
        host.MousePosition = new Vector2(100, 200);
        return (host, new List<Touch>());
    }

    /// <summary>
    /// Runs one frame and keeps the touch of finger 0, the one the mouse source reports. A frame
    /// without it adds nothing to the list.
    /// </summary>
    private static void Step(HeadlessHost host, List<Touch> seen)
    {
        host.RunFrame();
        foreach (var t in host.Runtime.Input.Touches)
            if (t.fingerId == 0) seen.Add(t);
    }
}
