/*
 * Assembles the object trees that the digit counter components draw into: a root sized for the
 * number, one child per digit slot, and the sprites for 0 to 9. The three builders return the
 * counter component with its slot array filled; they set no number, which is left to the caller.
 * Slot order matters to whoever edits the layout: in Score and Decimal slot 0 is the rightmost
 * digit. Place does the positioning for the builders, and positions are relative to the parent's
 * centre.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Screens;

/// <summary>Digit counters for the screens built in code, drawn with the content's digit sprites.</summary>
internal static class DigitWidgets
{
    public const float DigitWidth = 40f;
    public const float DigitHeight = 54f;

    /// <summary>
    /// The array index is the digit itself, and the file name is the prefix followed by that digit.
    /// Entries are nullable, so a sprite that does not load leaves a gap without shifting the
    /// others.
    /// </summary>
    public static Sprite?[] Sprites(string prefix = "Sprites/Digits/")
    {
        var digits = new Sprite?[10];
        for (var d = 0; d < 10; d++) digits[d] = Resources.LoadSprite(prefix + d);
        return digits;
    }

    /// <summary>A level number of one or two digits, centred on <paramref name="centre"/>.</summary>
    public static NumImageSimple Simple(GameObject parent, string name, Vector2 centre, float scale)
    {
        var root = Place(new GameObject(name, parent), centre, new Vector2(2 * DigitWidth, DigitHeight), scale);
        var counter = root.AddComponent<NumImageSimple>();
        counter.spriteData = Sprites();
        // The slot count comes from the array the component already holds, unlike the other two
        // builders, which allocate it. Slots get a size but no position here.
        for (var k = 0; k < counter.images.Length; k++)
        {
            var slot = new GameObject("digit" + k, root);
            slot.AddComponent<Image>().rectTransform.sizeDelta = new Vector2(DigitWidth * 0.75f, DigitHeight);
            counter.images[k] = slot;
        }
        return counter;
    }

    /// <summary>A seven-digit score with its glow layer, centred on <paramref name="centre"/>.</summary>
    public static NumImageSystem2 Score(GameObject parent, string name, Vector2 centre, float scale)
    {
        const int slots = 7;
        var root = Place(new GameObject(name, parent), centre, new Vector2(slots * (DigitWidth + 4), DigitHeight), scale);
        var counter = root.AddComponent<NumImageSystem2>();
        counter.useGlow = false;
        counter.spriteData = Sprites();
        counter.spriteDataGlow = Sprites("Sprites/Digits/Glow/");
        counter.images = new GameObject?[slots];
        for (var k = 0; k < slots; k++)
        {
            var slot = new GameObject("digit" + k, root);
            // Slots are 44 apart (digit width plus 4) and run right to left: slot 0 at x = 132,
            // slot 3 at 0, slot 6 at -132.
            Place(slot, new Vector2((slots - 1) * 22f - k * 44f, 0f), new Vector2(DigitWidth, DigitHeight), 1f);
            var glow = Place(new GameObject("glow", slot), Vector2.Zero, new Vector2(DigitWidth + 4, DigitHeight + 4), 1f);
            glow.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.3f);
            Place(new GameObject("num", slot), Vector2.Zero, new Vector2(DigitWidth, DigitHeight), 1f).AddComponent<Image>();
            counter.images[k] = slot;
        }
        return counter;
    }

    /// <summary>A signed decimal with one digit before the point and <paramref name="decimals"/> after it.</summary>
    public static NumImageDecimal Decimal(GameObject parent, string name, Vector2 centre, int decimals, float scale)
    {
        var slots = decimals + 1;
        // One digit width more than the slots need: half of it makes the gap for the point, the
        // rest leaves room on the left for the minus.
        var width = (slots + 1) * DigitWidth;
        var root = Place(new GameObject(name, parent), centre, new Vector2(width, DigitHeight), scale);
        var counter = root.AddComponent<NumImageDecimal>();
        counter.spriteData = Sprites();
        counter.images = new GameObject?[slots];
        // Slot 0 is the last decimal; the point sits between the ones and the first decimal.
        for (var k = 0; k < slots; k++)
        {
            // With two decimals the width is 160 and the slots sit at x = 60, 20 and -40. The last
            // slot, the ones digit, moves a further half digit left to open the gap for the point.
            var x = width / 2 - DigitWidth * (k + 0.5f) - (k == slots - 1 ? DigitWidth * 0.5f : 0f);
            var slot = Place(new GameObject("digit" + k, root), new Vector2(x, 0), new Vector2(DigitWidth * 0.8f, DigitHeight), 1f);
            slot.AddComponent<Image>();
            counter.images[k] = slot;
        }
        // Lands midway between the ones and the first decimal: with two decimals, 80 - 40 * 2.25 =
        // -10, between -40 and 20.
        var point = Place(new GameObject("point", root), new Vector2(width / 2 - DigitWidth * (slots - 0.75f), 0), new Vector2(DigitWidth * 0.5f, DigitHeight), 1f);
        point.AddComponent<Image>().sprite = Resources.LoadSprite("Sprites/Digits/Point");
        var minus = Place(new GameObject("minus", root), new Vector2(-width / 2 + DigitWidth * 0.1f, 0), new Vector2(DigitWidth * 0.8f, DigitHeight), 1f);
        minus.AddComponent<Image>().sprite = Resources.LoadSprite("Sprites/Digits/Minus");
        counter.minusImage = minus;
        return counter;
    }

    /// <summary>
    /// Returns the object it was given so that creation, placement and AddComponent can be chained.
    /// A scale of 1 leaves LocalScale untouched.
    /// </summary>
    private static GameObject Place(GameObject obj, Vector2 centre, Vector2 size, float scale)
    {
        var rt = RectTransform.Of(obj);
        rt.sizeDelta = size;
        rt.localPosition = new Vector3(centre, 0);
        if (scale != 1f) obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return obj;
    }
}
