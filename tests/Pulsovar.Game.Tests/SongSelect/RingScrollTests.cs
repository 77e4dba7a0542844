/*
 * Checks how RingScrollSystem moves and bends the list on the SongSelectRig scene. Selecting an
 * entry clears its moveOK and slides the content until that entry is in the middle; arriving, a
 * touch or the mouse wheel sets moveOK again and leaves the content free. The tests run frames by
 * hand and read the content's height, the highlight and the sideways shift.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Game.SongSelect;

namespace Pulsovar.Game.Tests.SongSelect;

/// <summary>The bent list: centring a selected entry, the touch that stops it, the highlight and the bend.</summary>
public class RingScrollTests
{
    /// <summary>
    /// The titles sort in number order, so ring 11 is the lowest entry, at -2250.
    /// </summary>
    private static SongSelectRig Rig()
    {
        SongSelectRig.FreshState();
        return new SongSelectRig(SongSelectRig.Songs(Enumerable.Range(0, 12).Select(i => ("Song " + (char)('A' + i), 1, 1, 1)).ToArray()));
    }

    [Fact]
    public void SelectingAnEntryFarDownCentresItThenLeavesTheListAlone()
    {
        using var rig = Rig();
        rig.Host.RunFrames(60);
        // Entry 0 is preselected and sits at -600, so the content rests at 600 with that entry in
        // the middle.
        Assert.Equal(600f, rig.ContentY, 0);
        var last = rig.Ring(11);
        last.Selected();
        Assert.False(last.moveOK);
        Assert.True(rig.Host.RunUntil(() => last.moveOK, 300));
        // An entry at -2250 is centred when the content is at 2250. The slide may end up to 4
        // units short.
        Assert.InRange(rig.ContentY, 2250f - 4f, 2250f);
        Assert.InRange(MathF.Abs(last.Transform.Position.Y), 0f, 4f);
        rig.Content.Transform.LocalPosition = new Vector3(0, 1000, 0);   // the player drags it elsewhere
        rig.Host.RunFrames(10);
        Assert.Equal(1000f, rig.ContentY);
        Assert.True(last.selected);
    }

    [Fact]
    public void TouchThatBeginsStopsTheCentringAtOnce()
    {
        using var rig = Rig();
        var last = rig.Ring(11);
        last.Selected();
        rig.Host.RunFrames(3);
        var moving = rig.ContentY;
        // Proves that the slide has begun but is far from its end at 2250; otherwise the touch
        // would have nothing to stop.
        Assert.InRange(moving, 601f, 2000f);
        rig.Host.Touches.Down(0, 10, 10);
        rig.Host.RunFrame();
        Assert.True(last.moveOK);
        var stopped = rig.ContentY;
        rig.Host.RunFrames(20);
        Assert.Equal(stopped, rig.ContentY);
    }

    [Fact]
    public void WheelAlsoStopsTheCentring()
    {
        using var rig = Rig();
        var last = rig.Ring(11);
        last.Selected();
        rig.Host.RunFrame();
        rig.Host.Scroll(-1);
        rig.Host.RunFrame();
        Assert.True(last.moveOK);
    }

    [Fact]
    public void SelectingASecondEntryHidesTheFirstOnesHighlight()
    {
        using var rig = Rig();
        var first = rig.Ring(0);
        var second = rig.Ring(5);
        // Entry 0 was highlighted by the opening of the screen, without a call to Selected.
        Assert.True(first.selectedFrame!.ActiveSelf);
        second.Selected();
        Assert.False(first.selectedFrame.ActiveSelf);
        Assert.False(first.selected);
        Assert.True(second.selectedFrame!.ActiveSelf);
        Assert.Same(rig.Entry(5), rig.System.selectedMusicInfomation);
        Assert.Equal("Song F", rig.Title.text);
    }

    /// <summary>
    /// The shift is the distance from the middle minus 25 when BendVal is 1: 0 gives -25, and 100
    /// above or below gives 75.
    /// </summary>
    [Theory]
    [InlineData(0f, -25f)]
    [InlineData(100f, 75f)]
    [InlineData(-100f, 75f)]
    public void EntryShiftsByItsDistanceFromTheMiddleOfTheView(float offset, float x)
    {
        using var rig = Rig();
        var ring = rig.Ring(2);
        ring.BendVal = 1f;
        // Both rings are released, the tested one and the preselected one, so that no centring
        // moves the content away from the position set next.
        ring.moveOK = true;
        rig.Ring(0).moveOK = true;
        // Entry 2 is at -900, so content at 900 + offset puts it exactly offset away from the
        // middle.
        rig.Content.Transform.LocalPosition = new Vector3(0, -SongSelectRules.EntryY(2) + offset, 0);
        rig.Host.RunFrame();
        Assert.Equal(x, ring.Transform.LocalPosition.X, 3);
        Assert.Equal(SongSelectRules.EntryY(2), ring.Transform.LocalPosition.Y);
    }
}
