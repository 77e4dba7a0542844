using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.Widgets;

/// <summary>Digit extraction and the centred layouts the digit counters share.</summary>
public static class Digits
{
    /// <summary>Digit <paramref name="slot"/> of a value: slot 0 the ones, slot 1 the tens, and so on.</summary>
    public static int At(int value, int slot)
    {
        for (var i = 0; i < slot; i++) value /= 10;
        return Math.Abs(value % 10);
    }

    /// <summary>How many of four slots a value needs (at least one; values past 9999 show their last four digits).</summary>
    public static int SlotsShown(int value) => value < 10 ? 1 : value < 100 ? 2 : value < 1000 ? 3 : 4;

    /// <summary>x of slot k when <paramref name="shown"/> slots are centred <paramref name="spacing"/> apart (slot 0 rightmost).</summary>
    public static float CentredX(int shown, int slot, float spacing) => ((shown - 1) * 0.5f - slot) * spacing;

    /// <summary>Turns an object about its view axis by <paramref name="degrees"/>.</summary>
    public static void Spin(GameObject obj, float degrees)
    {
        var e = obj.Transform.LocalEulerAngles;
        obj.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + degrees);
    }

    /// <summary>The layout and image of every digit slot object (none where a slot is empty or has no image).</summary>
    internal static (RectTransform?[] rect, Image?[] sprite) Slots(GameObject?[] images)
    {
        var rect = new RectTransform?[images.Length];
        var sprite = new Image?[images.Length];
        for (var k = 0; k < images.Length; k++)
        {
            if (images[k] is not { } slot) continue;
            rect[k] = RectTransform.Of(slot);
            sprite[k] = slot.GetComponent<Image>();
        }
        return (rect, sprite);
    }

    internal static void Show(GameObject? obj, bool visible)
    {
        if (obj != null && obj.ActiveSelf != visible) obj.SetActive(visible);
    }

    internal static void PlaceX(GameObject? obj, float x)
    {
        if (obj != null) obj.Transform.LocalPosition = new Vector3(x, 0f, 0f);
    }
}
