/*
 * Checks how a scroll view moves its content by wheel, by drag, by glide after release and by
 * positions set from code. List builds the same scene for the tests, which then send input through
 * the rig in canvas units and read the content's local y. That y grows as the list moves up, while
 * the normalized position runs the other way, from 1 at the top end to 0 at the bottom. Input
 * takes effect as the host runs frames, so the number of frames run is part of what a test states.
 */
using System.Numerics;
using Pulsovar.Engine.UI;

namespace Pulsovar.Engine.Tests.UI;

public class ScrollRectTests
{
    // A 400 × 600 view with a 2000-unit list: the content's top starts at the view's top (content y = 300),
    // and its bottom end reaches the view's bottom at content y = 1700.
    private const float Top = 300f;
    private const float Bottom = 1700f;

    /// <summary>
    /// Builds the view, its content and 20 button rows, then runs one frame so that tests start
    /// from a settled layout. The content hangs from the view's top edge by its anchors and pivot,
    /// which is why its local y rests at 300. Row 0 is centred 50 below that, at canvas y = 250,
    /// where the drag and tap test presses.
    /// </summary>
    private static (UiRig rig, ScrollRect scroll, RectTransform content, Button first) List()
    {
        var rig = new UiRig();
        var view = rig.Add<Image>("View", Vector2.Zero, new Vector2(400, 600));
        view.GameObject.AddComponent<RectMask2D>();
        var content = RectTransform.Of(new GameObject("Content", view.GameObject));
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 2000);
        content.anchoredPosition = Vector2.Zero;
        Button? first = null;
        for (var i = 0; i < 20; i++)
        {
            // Rows are 90 high at a pitch of 100, so row 19 is centred at -1950 and the rows fit
            // the 2000-unit content.
            var row = rig.Add<Image>("Row" + i, new Vector2(0, -50 - 100 * i), new Vector2(380, 90), content.GameObject);
            var b = row.GameObject.AddComponent<Button>();
            first ??= b;
        }
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        rig.Host.RunFrame();
        return (rig, scroll, content, first!);
    }

    private static float Y(RectTransform rt) => rt.localPosition.Y;

    [Theory]
    [InlineData(-1f, 0f, Top + 60, true)]      // down a notch: the list moves up by the sensitivity
    [InlineData(-100f, 0f, Bottom, true)]      // far past the end: stops at the end, no overshoot
    [InlineData(2f, 0f, Top, true)]            // up from the top: stays at the top
    [InlineData(-1f, 400f, Top, false)]        // pointer outside the view: the wheel belongs to someone else
    public void WheelScrollsTheContentUnderThePointerWithinItsEnds(float notches, float pointerX, float expected, bool taken)
    {
        var (rig, scroll, content, _) = List();
        rig.Host.MousePosition = rig.Screen(new Vector2(pointerX, 0));
        rig.Host.Scroll(notches);
        rig.Host.RunFrame();
        Assert.Equal(expected, Y(content), 2);
        Assert.Equal(taken, scroll.scrolledByWheel);
        // Half a second more must change nothing: a wheel step neither glides on nor springs back.
        rig.Host.RunFrames(30);
        Assert.Equal(expected, Y(content), 2);
    }

    [Fact]
    public void DragMovesTheContentWithThePointerAndATapStillClicksAnEntry()
    {
        var (rig, scroll, content, first) = List();
        var clicks = 0;
        first.onClick.AddListener(() => clicks++);
        Assert.Equal(Top, Y(content), 3);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // The pointer travels 300 units up in steps of 30 and ends outside the view, whose top is
        // at 300; the drag must carry on there.
        rig.Drag(new Vector2(0, 250), new Vector2(0, 550), steps: 10, release: false);
        for (var i = 0; i < 40; i++) rig.Host.RunFrame();   // held still: the glide dies down
        rig.Up();
        Assert.Equal(Top + 300, Y(content), 1);
        Assert.Equal(0, clicks);   // the press began on the first entry, but became a drag

        // With the content at 600 this is (1700 - 600) / 1400, about 0.79.
        Assert.Equal((Bottom - (Top + 300)) / (Bottom - Top), scroll.verticalNormalizedPosition, 2);
        // Back at the top end, the first row lies under canvas y = 250 again, so the tap can reach
        // it.
        scroll.verticalNormalizedPosition = 1;
        rig.Tap(new Vector2(0, 250));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ReleasedContentGlidesOnSlowingEveryFrameUntilItStops()
    {
        var (rig, scroll, content, _) = List();
        rig.Drag(new Vector2(0, -200), new Vector2(0, 100), steps: 5);
        // Up has already run a frame, so the first step measured below belongs to the frame after
        // the release.
        var atRelease = Y(content);
        var steps = new List<float>();
        var last = atRelease;
        for (var i = 0; i < 240; i++)
        {
            rig.Host.RunFrame();
            steps.Add(Y(content) - last);
            last = Y(content);
        }
        Assert.True(steps[0] > 5, $"no glide after release: first step {steps[0]}");
        for (var i = 1; i < 60; i++) Assert.True(steps[i] <= steps[i - 1] + 1e-3f, $"sped up at frame {i}");
        // Compared exactly: the glide has to come to a full stop within 240 frames, not just fade
        // to tiny steps.
        Assert.Equal(0f, steps[^1]);
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.InRange(Y(content), atRelease + 20, Bottom);
    }

    [Theory]
    [InlineData(200f, Top)]      // pulled down past the top end
    [InlineData(-2400f, Bottom)] // pushed up past the bottom end
    public void PulledPastAnEndItStretchesLessThanThePointerAndSpringsBackWithoutOvershoot(float pull, float end)
    {
        var (rig, _, content, _) = List();
        // The bottom case has to begin at its own end. The frame lets the scroll view take in the
        // new position before the press.
        if (end == Bottom)
        {
            content.localPosition = new Vector3(0, Bottom, 0);
            rig.Host.RunFrame();
        }
        var start = Y(content);
        // A positive pull moves the pointer down, so the sign is turned: 200 drags to y = -200,
        // and -2400 drags up to y = 2400.
        rig.Drag(new Vector2(0, 0), new Vector2(0, -pull), steps: 10, release: false);
        var stretched = Y(content) - start;
        // For a pull of 200 the content must move more than 10 but less than 160 units.
        Assert.True(MathF.Abs(stretched) > 10 && MathF.Abs(stretched) < MathF.Abs(pull) * 0.8f, $"stretch {stretched} for a pull of {pull}");
        rig.Up();
        // The side of the end on which the content lies after release: -1 below the top end's y,
        // +1 above the bottom end's. Landing on the opposite side by 0.01 or more counts as
        // overshoot.
        var outside = MathF.Sign(Y(content) - end);
        for (var i = 0; i < 120; i++)
        {
            rig.Host.RunFrame();
            Assert.True(MathF.Sign(Y(content) - end) != -outside || MathF.Abs(Y(content) - end) < 0.01f, $"overshot the end: {Y(content)}");
        }
        Assert.Equal(end, Y(content), 1);
    }

    [Fact]
    public void PositionSetFromCodeBetweenDragsStaysAndTheNextDragStartsThere()
    {
        var (rig, scroll, content, _) = List();
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal((Top + Bottom) / 2, Y(content), 2);
        content.localPosition = new Vector3(0, 1200, 0);
        for (var i = 0; i < 30; i++) rig.Host.RunFrame();
        // Compared without tolerance, since a position within the ends must not be touched by
        // later frames.
        Assert.Equal(1200f, Y(content));

        rig.Drag(new Vector2(0, 0), new Vector2(0, 100), steps: 5, release: false);
        // The drag adds its 100 units to the 1200 set from code, not to where an earlier scroll
        // left the content.
        Assert.Equal(1300f, Y(content), 1);
        rig.Up();

        // Set out of range from code, the content is brought back within the ends.
        scroll.StopMovement();
        content.localPosition = new Vector3(0, 2500, 0);
        for (var i = 0; i < 120; i++) rig.Host.RunFrame();
        Assert.Equal(Bottom, Y(content), 1);
    }

    [Fact]
    public void ValueChangesAreReportedAsTheContentMoves()
    {
        var (rig, scroll, _, _) = List();
        var reports = new List<Vector2>();
        scroll.onValueChanged.AddListener(reports.Add);
        rig.Drag(new Vector2(0, 0), new Vector2(0, 140), steps: 7);
        Assert.NotEmpty(reports);
        // The last report must be below 1: 140 units up from the top gives (1700 - 440) / 1400 =
        // 0.9, and gliding on lowers it further.
        Assert.True(reports[^1].Y < 1f);
    }
}
