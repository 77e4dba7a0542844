/*
 * Checks how touches become pointer events and that a single EventSystem handles them for every
 * canvas. Touches are fed to the host and take effect when a frame runs; the event system then
 * finds the element and raises press, drag, release and click on it. The last test builds its own
 * HeadlessHost because it loads and replaces whole scenes.
 */
using System.Numerics;
using Pulsovar.Engine.UI;

namespace Pulsovar.Engine.Tests.UI;

public class EventSystemTests
{
    [Fact]
    public void PointerEventsArriveInOrderWithTheDragAfterTheThreshold()
    {
        var rig = new UiRig();
        var pad = rig.Add<Image>("Pad", Vector2.Zero, new Vector2(400, 400));
        var trigger = pad.GameObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        // Every event type gets a listener, so an event that should not occur would show up in the
        // log as well.
        foreach (var type in Enum.GetValues<EventTrigger.EventTriggerType>())
            trigger.Add(type, e => log.Add(type + (type == EventTrigger.EventTriggerType.Drag ? $"({e.delta.X:0})" : "")));

        rig.Down(Vector2.Zero);
        rig.Move(new Vector2(6, 0));      // under the threshold: no drag yet
        rig.Move(new Vector2(16, 0));     // past it: the drag begins
        rig.Move(new Vector2(30, 0));
        rig.Up();
        // Each delta covers one move, not the way from the press: 16 - 6 = 10, then 30 - 16 = 14.
        // The click still comes after a drag because the finger lifts over the same pad, and
        // EndDrag follows it.
        Assert.Equal(["PointerDown", "BeginDrag", "Drag(10)", "Drag(14)", "PointerUp", "PointerClick", "EndDrag"], log);

        log.Clear();
        rig.Tap(new Vector2(100, 100));
        Assert.Equal(["PointerDown", "PointerUp", "PointerClick"], log);
    }

    [Fact]
    public void CancelledOrVanishedTouchReleasesWithoutAClick()
    {
        var rig = new UiRig();
        var button = rig.Add<Image>("B", Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        rig.Down(Vector2.Zero);
        rig.Host.Touches.Cancel(0);
        // The cancellation is seen only when a frame reads the touches.
        rig.Host.RunFrame();
        Assert.False(button.IsPressed());

        var s = rig.Screen(Vector2.Zero);
        // This touch is pushed for one frame only. The next frame has no finger 3 and no Ended or
        // Cancelled phase for it, and the button must let go all the same.
        rig.Host.Touches.Push(new Touch(3, s, TouchPhase.Began));
        rig.Host.RunFrame();
        Assert.True(button.IsPressed());
        rig.Host.RunFrame();              // finger 3 is simply gone
        Assert.False(button.IsPressed());
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void TwoFingersUseTwoButtonsAtOnce()
    {
        var rig = new UiRig();
        var left = rig.Add<Image>("L", new Vector2(-200, 0), new Vector2(100, 100)).GameObject.AddComponent<Button>();
        var right = rig.Add<Image>("R", new Vector2(200, 0), new Vector2(100, 100)).GameObject.AddComponent<Button>();
        var log = new List<string>();
        left.onClick.AddListener(() => log.Add("left"));
        right.onClick.AddListener(() => log.Add("right"));
        rig.Down(new Vector2(-200, 0), finger: 0);
        rig.Down(new Vector2(200, 0), finger: 1);
        Assert.True(left.IsPressed() && right.IsPressed());
        // The fingers lift in the opposite order to their presses, so the log shows that each
        // click belongs to its own finger's release.
        rig.Up(finger: 1);
        rig.Up(finger: 0);
        Assert.Equal(["right", "left"], log);
    }

    [Fact]
    public void OneEventSystemServesAllCanvasesAcrossSceneLoadsAndASceneOwnOneTakesOver()
    {
        var host = new HeadlessHost(750, 1334);
        var clicks = 0;
        host.Runtime.Scenes.Register("A", _ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            // A second canvas, in a scene without its own EventSystem, shows that one system is
            // made for both rather than one per canvas.
            new GameObject("Second").AddComponent<Canvas>();
            var b = new GameObject("B", canvas.GameObject).AddComponent<Image>();
            b.rectTransform.sizeDelta = new Vector2(100, 100);
            b.GameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        });
        host.Runtime.Scenes.Register("B", ctx =>
        {
            new GameObject("Own EventSystem").AddComponent<EventSystem>();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var b = new GameObject("B", canvas.GameObject).AddComponent<Image>();
            b.rectTransform.sizeDelta = new Vector2(100, 100);
            b.GameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        });
        void Tap()
        {
            // (375, 667) is the centre of the 750 × 1334 screen, where the buttons lie. The frame
            // between Down and Up lets the press be seen before the release.
            host.Touches.Down(0, 375, 667);
            host.RunFrame();
            host.Touches.Up(0);
            host.RunFrame();
        }
        // The persistent scene is counted too, because a system that survives scene loads would
        // not be among the active scene's objects.
        int Systems() => host.Runtime.Scenes.Persistent.RootObjects.Concat(host.Runtime.Scenes.Active.RootObjects)
            .Count(o => o.GetComponent<EventSystem>() != null);

        host.LoadScene("A");
        host.RunFrame();
        Assert.Equal(1, Systems());
        Tap();
        host.LoadScene("A");
        host.RunFrame();
        Assert.Equal(1, Systems());
        Tap();
        Assert.Equal(2, clicks);

        host.LoadScene("B");
        host.RunFrame();
        // The surviving system and the scene's own now exist side by side. Only the current one
        // may handle the tap, or the count would go from 2 to 4.
        Assert.Equal(2, Systems());
        Assert.Equal("Own EventSystem", EventSystem.current!.Name);
        Tap();
        Assert.Equal(3, clicks);   // not twice
    }
}
