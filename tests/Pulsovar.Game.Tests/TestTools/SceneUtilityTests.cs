/*
 * Exercises the small interactive components of the utilities scene through real touches and key
 * presses on a headless host, and the polygon test directly. Most scene tests load UtilitiesScene,
 * run one frame, look objects up by name and then act on them. Touch positions start as canvas
 * corners and go through the canvas mapping, because the host takes screen points.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.TestTools;

namespace Pulsovar.Game.Tests.TestTools;

/// <summary>The small scene utilities: the outline hit filter, the toggled button, the draggable mask, the key mover.</summary>
public class SceneUtilityTests : IDisposable
{
    private readonly TestToolRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Corner lists for the crossing test, with the last corner joining back to the first. Both
    /// have corners exactly at the heights being tested, which is where a crossing count is easiest
    /// to get wrong.
    /// </summary>
    private static readonly Vector2[] Square = [new(0, 0), new(2, 0), new(2, 2), new(0, 2)];
    private static readonly Vector2[] Diamond = [new(0, -1), new(1, 0), new(0, 1), new(-1, 0)];

    [Theory]
    [InlineData("square", 1f, 1f, true)]
    [InlineData("square", 3f, 1f, false)]
    [InlineData("square", 1f, 0f, true)]
    [InlineData("square", 1f, 2f, false)]
    [InlineData("diamond", 0f, 0f, true)]
    [InlineData("diamond", 0.5f, 0f, true)]
    [InlineData("diamond", -2f, 0f, false)]
    [InlineData("diamond", 2f, 0f, false)]
    [InlineData("diamond", 0f, 1f, false)]
    [InlineData("none", 0f, 0f, false)]
    public void TheCrossingTestCountsAnEdgeOnlyWhenItSpansThePointHalfOpen(string shape, float x, float y, bool inside)
    {
        // An edge counts when just one of its ends lies above the point. At (1, 0) the square's
        // two upright edges count and only the one at x = 2 lies to the right, so the point is
        // inside. At (1, 2) no end is higher, so nothing counts and the point is outside. An empty
        // outline contains nothing.
        var polygon = shape switch { "square" => Square, "diamond" => Diamond, _ => Array.Empty<Vector2>() };
        Assert.Equal(inside, PhysicsShapeRaycastFilter.IsInPolygon(polygon, new Vector2(x, y)));
    }

    [Fact]
    public void TheStarTakesTouchesInsideItsOutlineOnlyAndASpriteWithoutOutlinesNone()
    {
        rig.Host.LoadScene(UtilitiesScene.Name);
        rig.Host.RunFrame();
        var star = rig.FindObject("Star")!;
        var label = rig.FindObject("StarHits")!.GetComponent<Text>()!;
        var canvas = rig.Find<Canvas>()!;
        var corners = RectTransform.Of(star).GetCanvasCorners();

        Press(canvas.mapping.CanvasToScreenBottomLeft(TestToolRig.Centre(corners)));
        Assert.Equal("tap the star: 1", label.text);
        // Just inside the rectangle's corner, outside the star's points.
        Press(canvas.mapping.CanvasToScreenBottomLeft(corners[0] + new Vector2(8f, 8f)));
        Assert.Equal("tap the star: 1", label.text);

        // The new sprite fills the same rectangle but has no outline, so even the centre, which
        // counted before, must leave the label at 1.
        star.GetComponent<Image>()!.sprite = Sprite.Solid("plain", 16, 16, Color.White);
        Press(canvas.mapping.CanvasToScreenBottomLeft(TestToolRig.Centre(corners)));
        Assert.Equal("tap the star: 1", label.text);
    }

    /// <summary>
    /// Press and lift are played in separate frames, so the UI sees a finger that is down before it
    /// sees it released.
    /// </summary>
    private void Press(Vector2 at)
    {
        rig.Host.Touches.Down(0, at.X, at.Y);
        rig.Host.RunFrame();
        rig.Host.Touches.Up(0);
        rig.Host.RunFrame();
    }

    [Fact]
    public void MenuOpenTwiceShowsTheButtonThenHidesIt()
    {
        rig.Host.LoadScene(UtilitiesScene.Name);
        rig.Host.RunFrame();
        // The lookup does not check whether an object is active, so the button can be found while
        // it is still hidden.
        var hidden = rig.FindObject("HiddenButton")!;
        Assert.False(hidden.ActiveSelf);
        rig.Tap("MenuButton");
        Assert.True(hidden.ActiveSelf);
        rig.Tap("MenuButton");
        Assert.False(hidden.ActiveSelf);
    }

    [Fact]
    public void TheMaskFollowsADragAndTestWithoutAMaskDoesNothing()
    {
        rig.Host.LoadScene(UtilitiesScene.Name);
        rig.Host.RunFrame();
        var mask = rig.FindObject("Mask")!;
        var start = mask.Transform.LocalPosition;
        var canvas = rig.Find<Canvas>()!;
        var at = canvas.mapping.CanvasToScreenBottomLeft(TestToolRig.Centre(RectTransform.Of(mask).GetCanvasCorners()));
        rig.Host.Touches.Down(0, at.X, at.Y);
        rig.Host.RunFrame();
        // The drag comes in two moves, each with its own frame, so the mask has to follow a finger
        // that is already down.
        rig.Host.Touches.Move(0, at.X + 30f, at.Y + 10f);
        rig.Host.RunFrame();
        rig.Host.Touches.Move(0, at.X + 60f, at.Y + 20f);
        rig.Host.RunFrame();
        rig.Host.Touches.Up(0);
        rig.Host.RunFrame();
        var moved = mask.Transform.LocalPosition - start;
        // The finger travels 60 by 20 pixels, while the mask moves in local units. The check
        // therefore asks for the direction and a minimum distance, not an exact shift.
        Assert.True(moved.X > 20f && moved.Y > 5f, "moved " + moved);
        Assert.Equal(0f, moved.Z);

        // A component added with no mask assigned must get through a frame without filling the
        // field in or logging a line that contains "failed".
        var bare = new GameObject("bare").AddComponent<Test>();
        rig.Host.RunFrame();
        Assert.Null(bare.mask);
        Assert.DoesNotContain(rig.Log, l => l.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void HeldKeysMoveOneUnitASecondAndOppositeKeysCancel()
    {
        rig.Host.LoadScene(UtilitiesScene.Name);
        rig.Host.RunFrame();
        var marker = rig.FindObject("Marker")!;
        var start = marker.Transform.Position;
        rig.Host.PressKey(Key.W);
        rig.Host.PressKey(Key.D);
        rig.Host.PressKey(Key.A);
        // Sixty frames make up one second here, so W alone gives 1 unit upwards. D and A are held
        // together and must add up to no sideways movement.
        rig.Host.RunFrames(60);
        var moved = marker.Transform.Position - start;
        Assert.Equal(1f, moved.Y, 2);
        Assert.Equal(0f, moved.X, 4);
        Assert.Contains(rig.Log, l => l.StartsWith('(') && l.EndsWith(", 8.00)", StringComparison.Ordinal));
    }
}
