/*
 * Checks how a slider turns pointer positions into values and values into the anchors of its fill
 * and handle. Track builds a slider 400 units wide around the canvas centre, so a pointer at x
 * stands at (x + 200) / 400 of the range. Tests attach their listeners after Track has run its
 * first frame, which keeps the setup out of the recorded values.
 */
using System.Numerics;
using Pulsovar.Engine.UI;

namespace Pulsovar.Engine.Tests.UI;

public class SliderTests
{
    // A 400-unit track centred at the origin, with a fill and a handle in their own areas.
    private static (UiRig rig, Slider slider) Track(float min = 0, float max = 1, bool whole = false)
    {
        var rig = new UiRig();
        var track = rig.Add<Image>("Slider", Vector2.Zero, new Vector2(400, 40));
        var fillArea = RectTransform.Of(new GameObject("Fill Area", track.GameObject));
        fillArea.Stretch();
        var fill = new GameObject("Fill", fillArea.GameObject).AddComponent<Image>();
        fill.rectTransform.Stretch();
        var handleArea = RectTransform.Of(new GameObject("Handle Area", track.GameObject));
        handleArea.Stretch();
        var handle = new GameObject("Handle", handleArea.GameObject).AddComponent<Image>();
        // Both anchors share one x, so the handle keeps its 30-unit width while the slider moves
        // it along the area; vertically it stretches with the track.
        handle.rectTransform.anchorMin = new Vector2(0, 0);
        handle.rectTransform.anchorMax = new Vector2(0, 1);
        handle.rectTransform.sizeDelta = new Vector2(30, 0);
        handle.rectTransform.anchoredPosition = Vector2.Zero;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        rig.Host.RunFrame();
        return (rig, slider);
    }

    [Theory]
    [InlineData(-200f, 100f, 0.75f)]   // from the left end to three quarters
    [InlineData(0f, -400f, 0f)]        // dragged past the left end: clamped
    [InlineData(0f, 900f, 1f)]         // past the right end: clamped
    public void DragSetsTheValueFromThePointerAlongTheTrack(float fromX, float toX, float expected)
    {
        var (rig, slider) = Track();
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        rig.Drag(new Vector2(fromX, 0), new Vector2(toX, 0), steps: 8);
        Assert.Equal(expected, slider.value, 3);
        Assert.Equal(expected, values[^1], 3);
        // Intermediate reports count too: a pointer beyond the track must not send a value outside
        // the range, even for one step.
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
    }

    [Fact]
    public void SliderFollowsThePointerFromTheFirstPixelWithoutWaitingForADragThreshold()
    {
        var (rig, slider) = Track();
        rig.Down(new Vector2(0, 0));
        Assert.Equal(0.5f, slider.value, 3);
        // Four units are 4 / 400 = 0.01 of the track, so the value must move from 0.5 to 0.51 at
        // once.
        rig.Move(new Vector2(4, 0));
        Assert.Equal(0.51f, slider.value, 3);
    }

    [Fact]
    public void WholeNumbersRoundAndOnlyChangesAreReported()
    {
        var (rig, slider) = Track(min: 0, max: 10, whole: true);
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        rig.Down(new Vector2(-200 + 400 * 0.33f, 0));       // 3.3
        rig.Move(new Vector2(-200 + 400 * 0.34f, 0));       // 3.4, still 3
        rig.Move(new Vector2(-200 + 400 * 0.76f, 0));       // 7.6
        rig.Up();
        // The move from 3.3 to 3.4 rounds to 3 both times and adds no report, and lifting the
        // finger adds none either.
        Assert.Equal([3f, 8f], values);
        Assert.Equal(8f, slider.value);
    }

    [Fact]
    public void FillAndHandleFollowTheValueSetFromCode()
    {
        var (rig, slider) = Track(min: 10, max: 20);
        // No frame runs between setting the value and reading the anchors, so the setter itself
        // has to move both parts. Here (12.5 - 10) / (20 - 10) = 0.25.
        slider.value = 12.5f;
        Assert.Equal(0.25f, slider.normalizedValue, 4);
        Assert.Equal(0.25f, slider.fillRect!.anchorMax.X, 4);
        Assert.Equal(0.25f, slider.handleRect!.anchorMin.X, 4);
        // The handle's centre sits at a quarter of the 400-unit track.
        var corners = slider.handleRect.GetCanvasCorners();
        Assert.Equal(-100f, (corners[0].X + corners[2].X) / 2, 2);
        // Values set from code are clamped as well: 99 becomes the maximum, 20.
        slider.value = 99;
        Assert.Equal(20f, slider.value);
    }

    [Fact]
    public void EmptyRangeGivesTheMinimumAndNoDivisionByZero()
    {
        var (rig, slider) = Track(min: 5, max: 5);
        // The tap lands at 350 / 400 of the track, yet with equal ends the value stays 5 and the
        // normalized value is 0 instead of the NaN that 0 / 0 would give.
        rig.Tap(new Vector2(150, 0));
        Assert.Equal(5f, slider.value);
        Assert.Equal(0f, slider.normalizedValue);
    }
}
