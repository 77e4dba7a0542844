/*
 * Drives buttons with simulated touches and checks clicks, the pressed state, the tint and which
 * of several overlapping elements takes a press. UiRig supplies the canvas and turns canvas
 * positions into touches; positions are in canvas units from the centre, with y upwards. Listeners
 * count clicks or write names to a list, so the assertions show both who was clicked and in what
 * order.
 */
using System.Numerics;
using Pulsovar.Engine.UI;

namespace Pulsovar.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The image is centred on the origin, so it spans x -100..100 and y -40..40; the edge cases
    /// below, such as (99, 39) and (101, 0), rest on these numbers.
    /// </summary>
    private static (UiRig rig, Button button, Image image) OneButton()
    {
        var rig = new UiRig();
        var image = rig.Add<Image>("Button", new Vector2(0, 0), new Vector2(200, 80));
        var button = image.GameObject.AddComponent<Button>();
        return (rig, button, image);
    }

    [Fact]
    public void TapOnTheButtonClicksOnceAndPressedLookLastsWhileHeld()
    {
        var (rig, button, image) = OneButton();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        rig.Host.RunFrame();
        Assert.Equal(Color.White, image.tint);

        rig.Down(new Vector2(50, 10));
        Assert.True(button.IsPressed());
        Assert.Equal(button.colors.pressedColor, image.tint);
        // The press alone must not click; the count rises only at the release.
        Assert.Equal(0, clicks);

        rig.Up();
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed());
        Assert.Equal(button.colors.normalColor, image.tint);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 1)]          // press and release on it
    [InlineData(0, 0, 300, 0, 0)]        // slid off before release
    [InlineData(300, 0, 0, 0, 0)]        // pressed beside it, released on it
    [InlineData(99, 39, 99, 39, 1)]      // just inside the corner
    [InlineData(101, 0, 101, 0, 0)]      // just outside the right edge
    public void ClickNeedsPressAndReleaseOnTheButton(float downX, float downY, float upX, float upY, int expected)
    {
        var (rig, button, _) = OneButton();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        rig.Down(new Vector2(downX, downY));
        // The finger always travels before it lifts, so the release is judged at the new position:
        // from (0, 0) to (300, 0) it ends 200 units past the right edge and gives no click.
        rig.Move(new Vector2(upX, upY));
        rig.Up();
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void TurnedOffButtonDoesNotClickAndLooksDisabled()
    {
        var (rig, button, image) = OneButton();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        button.interactable = false;
        rig.Tap(Vector2.Zero);
        Assert.Equal(0, clicks);
        // The tap must not leave the pressed or normal colour behind on a button that is turned
        // off.
        Assert.Equal(button.colors.disabledColor, image.tint);
    }

    [Fact]
    public void TopMostElementTakesThePressAndLabelsPassItToTheirButton()
    {
        var rig = new UiRig();
        var below = rig.Add<Image>("Below", Vector2.Zero, new Vector2(300, 300)).GameObject.AddComponent<Button>();
        var above = rig.Add<Image>("Above", new Vector2(50, 0), new Vector2(100, 100)).GameObject.AddComponent<Button>();
        var label = rig.Add<Text>("Label", Vector2.Zero, new Vector2(100, 100), above.GameObject);
        // With this set the text itself can be hit. It covers the whole of Above, so the press
        // lands on the label and has to find the Button on its parent.
        label.raycastTarget = true;
        var log = new List<string>();
        below.onClick.AddListener(() => log.Add("below"));
        above.onClick.AddListener(() => log.Add("above"));

        // (50, 0) lies inside Below, Above and Label, while (-100, 0) lies only inside Below,
        // which spans x -150..150.
        rig.Tap(new Vector2(50, 0));
        rig.Tap(new Vector2(-100, 0));
        Assert.Equal(["above", "below"], log);
    }

    [Fact]
    public void HigherCanvasWinsOverLaterObjects()
    {
        var rig = new UiRig();
        var front = new GameObject("Front").AddComponent<Canvas>();
        // OnBack is added after OnFront and would win within one canvas, so only the sorting order
        // can put OnFront first.
        front.sortingOrder = 5;
        var log = new List<string>();
        var onFront = rig.Add<Image>("OnFront", Vector2.Zero, new Vector2(100, 100), front.GameObject).GameObject.AddComponent<Button>();
        var onBack = rig.Add<Image>("OnBack", Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Button>();
        onFront.onClick.AddListener(() => log.Add("front"));
        onBack.onClick.AddListener(() => log.Add("back"));
        rig.Tap(Vector2.Zero);
        Assert.Equal(["front"], log);
    }

    private sealed class RightHalfOnly : Component, IHitFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPointBottomLeft, Camera? cam)
        {
            RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform.Of(GameObject), screenPointBottomLeft, cam, out var local);
            // Local coordinates start at the pivot, so x > 0 is the right half only while the
            // pivot is in the middle.
            return local.X > 0;
        }
    }

    [Fact]
    public void HitFilterRefusingAPointInsideTheRectangleLetsTheElementBelowTakeIt()
    {
        var rig = new UiRig();
        var below = rig.Add<Image>("Below", Vector2.Zero, new Vector2(300, 300)).GameObject.AddComponent<Button>();
        var shaped = rig.Add<Image>("Shaped", Vector2.Zero, new Vector2(200, 200));
        var top = shaped.GameObject.AddComponent<Button>();
        // The filter sits on the same object as the image it restricts; a tap at x = -50 is
        // refused there and falls through to Below, one at x = 50 is accepted.
        shaped.GameObject.AddComponent<RightHalfOnly>();
        var log = new List<string>();
        below.onClick.AddListener(() => log.Add("below"));
        top.onClick.AddListener(() => log.Add("top"));

        rig.Tap(new Vector2(-50, 0));
        rig.Tap(new Vector2(50, 0));
        Assert.Equal(["below", "top"], log);
    }

    [Fact]
    public void ThrowingListenerIsLoggedAndTheNextOneStillRuns()
    {
        var (rig, button, _) = OneButton();
        var lines = new List<string>();
        // Disposing the sink at the end of the test stops it collecting lines from later ones.
        using var sink = Log.AddSink(lines.Add);
        var second = 0;
        // The throwing listener is added first; placed second, it could not show that the call
        // goes on after an exception.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => second++);
        rig.Tap(Vector2.Zero);
        Assert.Equal(1, second);
        Assert.Contains(lines, l => l.Contains("boom"));
    }

    [Fact]
    public void HiddenAndMaskedElementsAreNotHit()
    {
        var rig = new UiRig();
        var hidden = rig.Add<Image>("Hidden", Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Button>();
        var clicks = 0;
        hidden.onClick.AddListener(() => clicks++);
        hidden.GameObject.SetActive(false);
        rig.Tap(Vector2.Zero);

        var mask = rig.Element("Mask", new Vector2(0, 300), new Vector2(100, 100));
        mask.GameObject.AddComponent<RectMask2D>();
        // The position is relative to the mask, so the centre is at y = 300 - 100 = 200 and the
        // element spans 50..350. The mask spans 250..350, which leaves y = 100 inside the element
        // but cut off, and y = 280 inside both.
        var clipped = rig.Add<Image>("Clipped", new Vector2(0, -100), new Vector2(100, 300), mask.GameObject).GameObject.AddComponent<Button>();
        clipped.onClick.AddListener(() => clicks++);
        rig.Tap(new Vector2(0, 100));   // inside the element, outside its mask
        // Both buttons share the counter, so zero also covers the earlier tap on the hidden one.
        Assert.Equal(0, clicks);
        rig.Tap(new Vector2(0, 280));   // inside both
        Assert.Equal(1, clicks);
    }
}
