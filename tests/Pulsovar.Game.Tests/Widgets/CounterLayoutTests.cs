/*
 * Builds counter widgets by hand as small object trees, runs host frames so that they update, then
 * inspects which objects are active, where they stand and which sprites they show. ScoreCounter
 * prepares the NumImageSystem2 cases; the small and decimal counters are set up inside their own
 * tests. In the digit arrays index 0 is the ones place, or the smallest decimal place, so
 * positions and sprites read from right to left.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Tests.Widgets;

public class CounterLayoutTests
{
    /// <summary>
    /// Index and sprite name are both the digit, so a shown digit can be checked by reference
    /// against this array.
    /// </summary>
    private static readonly Sprite[] DigitSprites = Enumerable.Range(0, 10).Select(d => Sprite.Solid(d.ToString(), 1, 1, Color.White)).ToArray();

    [Fact]
    public void The_score_counter_copies_the_colour_layers_under_each_glow_slot_and_hides_the_templates()
    {
        var host = new HeadlessHost();
        var counter = ScoreCounter(3, out var templates);
        host.RunFrame();

        Assert.All(templates, t => Assert.False(t.ActiveSelf));
        for (var k = 0; k < 3; k++)
        {
            var glow = counter.images[k]!.FindChild("glow")!;
            Assert.Same(glow, counter.imagesGlow[k]);
            Assert.Same(glow.GetComponent<Image>(), counter.spriteGlow[k]);
            Assert.Same(counter.images[k]!.FindChild("num")!.GetComponent<Image>(), counter.sprite[k]);
            // The copies must be the glow object's last three children, in the order orange, pink,
            // rainbow; earlier children are allowed.
            Assert.Equal([counter.orange[k], counter.pink[k], counter.rainbow[k]], glow.Children.Skip(glow.Children.Count - 3));
            // Each slot's copies share their template's Position. The slots themselves sit at x
            // offsets 0, 10 and 20, so a copy that merely kept its local position would land
            // elsewhere.
            for (var c = 0; c < 3; c++)
                Assert.Equal(templates[c].Transform.Position, glow.Children[glow.Children.Count - 3 + c].Transform.Position);
        }
    }

    /// <summary>
    /// With thresholds 100, 200 and 300 a stage begins on its threshold: 99 is orange, 100 is pink,
    /// 200 is rainbow. Reaching 300 adds no new colour; the rainbow layer stays and starts to turn.
    /// </summary>
    [Theory]
    [InlineData(99, "orange", false)]
    [InlineData(100, "pink", false)]
    [InlineData(199, "pink", false)]
    [InlineData(200, "rainbow", false)]
    [InlineData(299, "rainbow", false)]
    [InlineData(300, "rainbow", true)]
    public void The_score_counter_colour_stage_follows_its_thresholds(int value, string shown, bool turning)
    {
        var host = new HeadlessHost();
        var counter = ScoreCounter(3, out _);
        counter.num = value;
        host.RunFrame();
        host.RunFrame();
        for (var k = 0; k < 3; k++)
        {
            Assert.Equal(shown == "orange", counter.orange[k]!.ActiveSelf);
            Assert.Equal(shown == "pink", counter.pink[k]!.ActiveSelf);
            Assert.Equal(shown == "rainbow", counter.rainbow[k]!.ActiveSelf);
            // Any Z angle above 0.5 after the two frames counts as turning; the exact speed is
            // left open.
            Assert.Equal(turning, counter.rainbow[k]!.Transform.LocalEulerAngles.Z > 0.5f);
        }
    }

    [Fact]
    public void Without_glow_the_score_counter_makes_no_colour_layers()
    {
        var host = new HeadlessHost();
        var counter = ScoreCounter(3, out var templates, useGlow: false);
        // 250 would select the rainbow stage if glow were on, so the null entries show that the
        // flag wins over the value. The templates must still be hidden, and the glow objects are
        // still found but get no children.
        counter.num = 250;
        host.RunFrame();
        Assert.All(counter.orange.Concat(counter.pink).Concat(counter.rainbow), Assert.Null);
        Assert.All(templates, t => Assert.False(t.ActiveSelf));
        Assert.All(counter.imagesGlow, g => Assert.Empty(g!.Children));
    }

    /// <summary>
    /// A single digit sits at x = 0. From 10 up, the ones digit moves to 15 and the tens digit to
    /// -15, which keeps the pair centred.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0f)]
    [InlineData(9, false, 0f)]
    [InlineData(10, true, 15f)]
    [InlineData(42, true, 15f)]
    public void The_small_counter_centres_one_or_two_digits(int value, bool two, float onesX)
    {
        var host = new HeadlessHost();
        var root = new GameObject("level");
        var counter = root.AddComponent<NumImageSimple>();
        counter.spriteData = DigitSprites;
        for (var k = 0; k < 2; k++)
        {
            counter.images[k] = new GameObject("d" + k, root);
            counter.images[k]!.AddComponent<Image>();
        }
        counter.num = value;
        host.RunFrame();

        Assert.Equal(two, counter.images[1]!.ActiveSelf);
        Assert.Equal(new Vector3(onesX, 0f, 0f), counter.images[0]!.Transform.LocalPosition);
        if (two) Assert.Equal(new Vector3(-15f, 0f, 0f), counter.images[1]!.Transform.LocalPosition);
        Assert.Same(DigitSprites[value % 10], counter.sprite[0]!.sprite);
        // The tens sprite is set even while its slot is hidden: for 9 it is 9 / 10 % 10 = 0, the
        // zero sprite.
        Assert.Same(DigitSprites[value / 10 % 10], counter.sprite[1]!.sprite);
    }

    [Theory]
    [InlineData(1e12f, false)]
    [InlineData(-1e12f, true)]
    [InlineData(float.NaN, false)]
    public void The_decimal_counter_survives_values_past_its_digits(float value, bool minus)
    {
        var host = new HeadlessHost();
        var root = new GameObject("decimal");
        var counter = root.AddComponent<NumImageDecimal>();
        counter.spriteData = DigitSprites;
        counter.images = Enumerable.Range(0, 3).Select(k => { var o = new GameObject("d" + k, root); o.AddComponent<Image>(); return (GameObject?)o; }).ToArray();
        counter.minusImage = new GameObject("minus", root);
        // A frame runs before the value is set, so the counter is already set up when Refresh is
        // called directly.
        host.RunFrame();

        counter.num = value;
        counter.Refresh();
        Assert.Equal(minus, counter.minusImage.ActiveSelf);
        // Which digits appear is left open for such values; each slot must simply hold one of the
        // ten sprites, not null. The minus sign follows the value's sign, and NaN shows none.
        Assert.All(counter.sprite, s => Assert.Contains(s!.sprite!, DigitSprites));
    }

    /// <summary>
    /// Returns the counter before any frame has run, so a caller can still set num. Each slot needs
    /// children named "num" and "glow", because the tests expect the counter to find its images
    /// through them.
    /// </summary>
    private static NumImageSystem2 ScoreCounter(int slots, out GameObject[] templates, bool useGlow = true)
    {
        var root = new GameObject("score");
        var counter = root.AddComponent<NumImageSystem2>();
        counter.spriteData = DigitSprites;
        counter.spriteDataGlow = DigitSprites;
        counter.stageThreshold = [100, 200, 300];
        counter.useGlow = useGlow;
        counter.images = new GameObject?[slots];
        for (var k = 0; k < slots; k++)
        {
            var slot = new GameObject("d" + k, root);
            slot.Transform.LocalPosition = new Vector3(k * 10f, 0f, 0f);
            new GameObject("num", slot).AddComponent<Image>();
            new GameObject("glow", slot).AddComponent<Image>();
            counter.images[k] = slot;
        }
        // The heights differ (-5, -6, -7), so a copy placed at the wrong template's position would
        // be noticed. The array order must match glowColor: orange, pink, rainbow.
        templates = new[] { "orange", "pink", "rainbow" }.Select((name, i) =>
        {
            var t = new GameObject(name, root);
            t.Transform.LocalPosition = new Vector3(3f, -5f - i, 0f);
            return t;
        }).ToArray();
        counter.glowColor = templates.Select(t => (GameObject?)t).ToArray();
        return counter;
    }
}
