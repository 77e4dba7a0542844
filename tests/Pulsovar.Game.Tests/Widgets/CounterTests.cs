/*
 * Checks how numbers become digit sprites in several counters: digit extraction, centring, leading
 * zeros, decimals and colour stages. Each test builds a counter, sets num, runs the host and reads
 * the sprites, active flags and positions. Slot 0 holds the lowest digit throughout, so in the
 * centred counters it has the largest x. ComboCounter supplies the setup for the two combo tests;
 * the others build their own trees.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Tests.Widgets;

public class CounterTests
{
    /// <summary>
    /// The sprites are named "0" to "9", which lets tests turn a shown sprite back into its digit
    /// through the first character of its name.
    /// </summary>
    private static readonly Sprite[] DigitSprites = Enumerable.Range(0, 10).Select(d => Sprite.Solid(d.ToString(), 1, 1, Color.White)).ToArray();

    [Theory]
    [InlineData(1234, 0, 4)]
    [InlineData(1234, 3, 1)]
    [InlineData(1234, 5, 0)]
    [InlineData(10000, 0, 0)]
    public void Digit_k_is_the_value_over_ten_to_the_k_modulo_ten(int value, int slot, int digit)
    {
        // For 1234, slot 3 gives 1234 / 1000 % 10 = 1, and a slot beyond the number gives 0. 10000
        // in slot 0 gives 0.
        Assert.Equal(digit, Digits.At(value, slot));
    }

    /// <summary>
    /// Digits stand 20 apart and n of them start at (n - 1) * 10: three digits give 20, 0, -20.
    /// Zero still needs one digit. 10000 has five digits but only four slots, so it shows four
    /// zeros.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0f })]
    [InlineData(10, new[] { 10f, -10f })]
    [InlineData(100, new[] { 20f, 0f, -20f })]
    [InlineData(9999, new[] { 30f, 10f, -10f, -30f })]
    [InlineData(10000, new[] { 30f, 10f, -10f, -30f })]
    public void The_combo_counter_centres_the_digits_it_needs(int value, float[] xs)
    {
        var host = new HeadlessHost();
        var counter = ComboCounter();
        counter.num = value;
        host.RunFrame();
        for (var k = 0; k < 4; k++)
        {
            Assert.Equal(k < xs.Length, counter.images[k]!.ActiveSelf);
            Assert.Equal(k < xs.Length, counter.imagesGlow[k]!.ActiveSelf);
            if (k < xs.Length) Assert.Equal(xs[k], counter.images[k]!.Transform.LocalPosition.X);
            // Hidden slots are checked too: for 10, slots 2 and 3 are inactive but still hold the
            // zero sprite.
            Assert.Same(DigitSprites[Digits.At(value, k)], counter.sprite[k]!.sprite);
        }
    }

    /// <summary>
    /// The lower bound belongs to the new stage: 99 is orange and 100 is pink. At 500 the colour
    /// stays rainbow, and only the turning sets it apart from 300.
    /// </summary>
    [Theory]
    [InlineData(99, "orange")]
    [InlineData(100, "pink")]
    [InlineData(299, "pink")]
    [InlineData(300, "rainbow")]
    [InlineData(499, "rainbow")]
    [InlineData(500, "rainbow")]
    public void The_combo_colour_stage_switches_at_100_300_and_500(int value, string shown)
    {
        var host = new HeadlessHost();
        var counter = ComboCounter();
        counter.num = value;
        host.RunFrame();
        host.RunFrame();
        Assert.Equal(shown == "orange", counter.orange[0]!.ActiveSelf);
        Assert.Equal(shown == "pink", counter.pink[0]!.ActiveSelf);
        Assert.Equal(shown == "rainbow", counter.rainbow[0]!.ActiveSelf);
        var turned = counter.rainbow[0]!.Transform.LocalEulerAngles.Z;
        // Comparing the two conditions also proves that the rainbow layer stays still below 500.
        Assert.Equal(value >= 500, turned > 0.5f);
    }

    [Theory]
    [InlineData(1234, "0001234")]
    [InlineData(1_000_000, "1000000")]
    public void The_score_counter_shows_every_digit_with_leading_zeros(int value, string shown)
    {
        var host = new HeadlessHost();
        var root = new GameObject("score");
        var counter = root.AddComponent<NumImageSystem2>();
        counter.spriteData = DigitSprites;
        counter.spriteDataGlow = DigitSprites;
        counter.stageThreshold = [10, 20, 30];
        // With glow off the test can leave glowColor unset, since no colour layers are made.
        counter.useGlow = false;
        counter.images = new GameObject?[7];
        for (var k = 0; k < 7; k++)
        {
            var slot = new GameObject("d" + k, root);
            new GameObject("num", slot).AddComponent<Image>();
            new GameObject("glow", slot).AddComponent<Image>();
            counter.images[k] = slot;
        }
        counter.num = value;
        host.RunFrame();
        // Slots run from the ones place upward, so they are reversed to read as text: for 1234,
        // slot 0 holds "4" and slots 4 to 6 hold "0", giving "0001234".
        var digits = new string(Enumerable.Range(0, 7).Reverse().Select(k => counter.sprite[k]!.sprite!.name[0]).ToArray());
        Assert.Equal(shown, digits);
    }

    /// <summary>
    /// The last slot is the digit before the point and the others are decimals, lowest first. 1.5
    /// in two slots counts 15 tenths, giving 5, 1; -0.05 in three counts 5 hundredths, giving 5, 0,
    /// 0 with the minus shown apart.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2, false, new[] { 5, 1 })]
    [InlineData(-0.05f, 3, true, new[] { 5, 0, 0 })]
    public void The_decimal_counter_shows_one_digit_before_the_point(float value, int slots, bool minus, int[] digits)
    {
        var host = new HeadlessHost();
        var root = new GameObject("decimal");
        var counter = root.AddComponent<NumImageDecimal>();
        counter.spriteData = DigitSprites;
        counter.images = Enumerable.Range(0, slots).Select(k => { var o = new GameObject("d" + k, root); o.AddComponent<Image>(); return (GameObject?)o; }).ToArray();
        counter.minusImage = new GameObject("minus", root);
        counter.num = value;
        host.RunFrame();
        Assert.Equal(minus, counter.minusImage.ActiveSelf);
        Assert.Equal(digits, counter.sprite.Select(s => s!.sprite!.name[0] - '0'));
    }

    /// <summary>
    /// Same centring as the combo counter but one unit apart, starting at (n - 1) / 2: four digits
    /// run from 1.5 to -1.5. Unused slots are inactive.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 0f })]
    [InlineData(42, new[] { 0.5f, -0.5f })]
    [InlineData(123, new[] { 1f, 0f, -1f })]
    [InlineData(1234, new[] { 1.5f, 0.5f, -0.5f, -1.5f })]
    public void The_mash_counter_centres_its_world_sprites(int value, float[] xs)
    {
        var host = new HeadlessHost();
        var root = new GameObject("mash");
        var counter = root.AddComponent<NumSpriteSystem>();
        counter.spriteData = DigitSprites;
        for (var k = 0; k < 4; k++)
        {
            // The component brings its own images and sprite arrays, so the test fills their
            // entries instead of assigning new arrays.
            var slot = new GameObject("d" + k, root);
            counter.images[k] = slot;
            counter.sprite[k] = slot.AddComponent<SpriteRenderer>();
        }
        counter.num = value;
        host.RunFrame();
        for (var k = 0; k < 4; k++)
        {
            Assert.Equal(k < xs.Length, counter.images[k]!.ActiveSelf);
            if (k < xs.Length) Assert.Equal(xs[k], counter.images[k]!.Transform.LocalPosition.X);
        }
    }

    /// <summary>
    /// Links images and renderers by hand, with each glow object a sibling of its digit and not a
    /// child. The colour arrays are replaced by arrays of one object each, which is why the stage
    /// test reads index 0.
    /// </summary>
    private static NumImageSystem ComboCounter()
    {
        var root = new GameObject("combo");
        var counter = root.AddComponent<NumImageSystem>();
        counter.spriteData = DigitSprites;
        counter.spriteDataGlow = DigitSprites;
        for (var k = 0; k < 4; k++)
        {
            var slot = new GameObject("d" + k, root);
            var glow = new GameObject("g" + k, root);
            counter.images[k] = slot;
            counter.imagesGlow[k] = glow;
            counter.sprite[k] = slot.AddComponent<Image>();
            counter.spriteGlow[k] = glow.AddComponent<Image>();
        }
        counter.orange = [new GameObject("orange", root)];
        counter.pink = [new GameObject("pink", root)];
        counter.rainbow = [new GameObject("rainbow", root)];
        return counter;
    }
}
