/*
 * Checks the geometry, texture coordinates, clipping and colour that images send to the graphics
 * layer. Each test sets up an Image on a UiRig canvas, calls DrawOverlay with a RecordingGraphics
 * and inspects what was recorded: plain images arrive in Quads, images with a sprite in Sprites.
 * The canvas has scale 1 here, so canvas units and pixels have the same size, but recorded
 * positions count from the top-left corner with y downwards.
 */
using System.Numerics;
using Pulsovar.Engine.UI;

namespace Pulsovar.Engine.Tests.UI;

public class ImageTests
{
    // A 200 × 100 image centred on a 750 × 1334 screen spans x 275..475 and y 617..717 (top-left pixels).
    private static (UiRig rig, Image image, RecordingGraphics g) One(bool withSprite)
    {
        var rig = new UiRig();
        var image = rig.Add<Image>("I", Vector2.Zero, new Vector2(200, 100));
        if (withSprite) image.sprite = Sprite.Solid("s", 8, 4, Color.White);
        return (rig, image, new RecordingGraphics(750, 1334));
    }

    /// <summary>
    /// Taking the smallest and largest coordinates makes the result independent of the order in
    /// which the corners were recorded.
    /// </summary>
    private static RectF Bounds(Vector2[] c)
    {
        var x0 = c.Min(p => p.X); var x1 = c.Max(p => p.X);
        var y0 = c.Min(p => p.Y); var y1 = c.Max(p => p.Y);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    [Theory]
    // method, origin, amount, expected screen rectangle and (with a sprite) its uv
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, 275f, 617f, 50f, 100f, 0f, 0f, 0.25f, 1f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 425f, 617f, 50f, 100f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.4f, 275f, 677f, 200f, 40f, 0f, 0.6f, 1f, 0.4f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.4f, 275f, 617f, 200f, 40f, 0f, 0f, 1f, 0.4f)]
    [InlineData(Image.FillMethod.Horizontal, 0, 1.5f, 275f, 617f, 200f, 100f, 0f, 0f, 1f, 1f)]   // clamped to 1
    public void FilledImagesShowThePartGivenByTheFillAmount(Image.FillMethod method, int origin, float amount,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        // The same fill must cover the same rectangle with and without a sprite; only the sprite
        // run has texture coordinates to check.
        foreach (var withSprite in new[] { false, true })
        {
            var (rig, image, g) = One(withSprite);
            image.type = Image.Type.Filled;
            image.fillMethod = method;
            image.fillOrigin = origin;
            image.fillAmount = amount;
            rig.Canvas.DrawOverlay(g);
            var corners = withSprite ? Assert.Single(g.Sprites).corners : Assert.Single(g.Quads).corners;
            var r = Bounds(corners);
            // RectF compares exactly, so float noise is rounded away first. For Vertical with
            // origin 0 and amount 0.4, the part is 40 px high and sits at the bottom: y = 717 - 40
            // = 677.
            Assert.Equal(new RectF(x, y, w, h), r with { x = MathF.Round(r.x, 2), y = MathF.Round(r.y, 2), width = MathF.Round(r.width, 2), height = MathF.Round(r.height, 2) });
            if (withSprite)
            {
                var uv = g.Sprites[0].uv;
                // The texture is cut like the rectangle, not squeezed into it: the bottom 0.4 of
                // the image shows v from 0.6 to 1, as v runs downwards.
                Assert.Equal((u, v, uw, vh), (MathF.Round(uv.x, 3), MathF.Round(uv.y, 3), MathF.Round(uv.width, 3), MathF.Round(uv.height, 3)));
            }
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void EmptyOrInvalidFillDrawsNothing(float amount)
    {
        var (rig, image, g) = One(false);
        image.type = Image.Type.Filled;
        image.fillAmount = amount;
        // The property itself already reads back as 0 for NaN and negative input, before anything
        // is drawn.
        Assert.Equal(0f, image.fillAmount);
        rig.Canvas.DrawOverlay(g);
        Assert.Empty(g.Quads);
    }

    [Fact]
    public void RadialFillCoversItsShareOfTheCircleFromTheTopClockwise()
    {
        var (rig, image, g) = One(false);
        // Now a square around (375, 667), spanning x 325..425 and y 617..717, so the first quarter
        // is x 375..425 and y 617..667.
        image.rectTransform.sizeDelta = new Vector2(100, 100);
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillAmount = 0.25f;
        rig.Canvas.DrawOverlay(g);
        // A quarter from the top, clockwise, lies in the top-right quadrant (screen: right of and above the centre).
        var all = g.Quads.SelectMany(q => q.corners).ToList();
        Assert.All(all, p => Assert.True(p.X >= 375 - 0.01f && p.Y <= 667 + 0.01f, $"{p} outside the top-right quadrant"));
        // A thinner slice would also stay inside the quadrant, so both ends of the sweep must be
        // reached: the middle of the top edge and the middle of the right edge.
        Assert.Contains(all, p => Vector2.Distance(p, new Vector2(375, 617)) < 0.5f);   // the top
        Assert.Contains(all, p => Vector2.Distance(p, new Vector2(425, 667)) < 0.5f);   // the right
    }

    [Fact]
    public void PreserveAspectKeepsTheSpriteShapeCentred()
    {
        var (rig, image, g) = One(true);   // an 8 × 4 sprite in a 200 × 100 rectangle: already 2:1
        // The square spans y 567..767. At 2:1 the sprite fills the width of 200 but only 100 of
        // the height, leaving 50 above it: 567 + 50 = 617.
        image.rectTransform.sizeDelta = new Vector2(200, 200);
        image.preserveAspect = true;
        rig.Canvas.DrawOverlay(g);
        var r = Bounds(Assert.Single(g.Sprites).corners);
        Assert.Equal((275f, 617f, 200f, 100f), (r.x, r.y, r.width, r.height));
    }

    [Fact]
    public void SlicedImageKeepsItsBordersAndStretchesTheMiddle()
    {
        var (rig, image, g) = One(true);
        image.sprite = Sprite.Solid("s", 40, 40, Color.White);
        image.type = Image.Type.Sliced;
        image.border = new Vector4(10, 10, 10, 10);
        rig.Canvas.DrawOverlay(g);
        // The borders cut the image into three columns by three rows; piece 0 is the top-left
        // corner and piece 4 the middle.
        Assert.Equal(9, g.Sprites.Count);
        var topLeft = Bounds(g.Sprites[0].corners);
        Assert.Equal((275f, 617f, 10f, 10f), (topLeft.x, topLeft.y, topLeft.width, topLeft.height));
        // A border of 10 in a 40-pixel sprite is 10 / 40 = 0.25 of the texture.
        Assert.Equal(new RectF(0, 0, 0.25f, 0.25f), g.Sprites[0].uv);
        var middle = Bounds(g.Sprites[4].corners);
        // The middle takes what the borders leave: 200 - 20 = 180 wide and 100 - 20 = 80 high.
        Assert.Equal((180f, 80f), (middle.width, middle.height));
    }

    [Fact]
    public void MaskClipsTheDrawingOfItsChildrenAndGroupsFadeThem()
    {
        var rig = new UiRig();
        var mask = rig.Element("Mask", new Vector2(0, 0), new Vector2(100, 100));
        mask.GameObject.AddComponent<RectMask2D>();
        var inside = rig.Add<Image>("Inside", Vector2.Zero, new Vector2(300, 300), mask.GameObject);
        inside.color = new Color(1, 0, 0, 0.8f);
        var group = mask.GameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var g = new RecordingGraphics(750, 1334);
        rig.Canvas.DrawOverlay(g);
        // The clip is the mask's own rectangle, 50 px to each side of (375, 667), although the
        // child is three times as wide.
        Assert.Equal(new RectF(325, 617, 100, 100), Assert.Single(g.Clips));
        // The group's alpha multiplies the child's own: 0.8 × 0.5 = 0.4. The mask object has no
        // image, so the child's quad is the only one.
        Assert.Equal(0.4f, Assert.Single(g.Quads).color.a, 4);
    }
}
