using Pulsovar.Engine;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.Widgets;

/// <summary>A signed decimal number with one digit before the point and the rest after it; redrawn on <see cref="Refresh"/>.</summary>
public sealed class NumImageDecimal : Component
{
    public float num;
    public GameObject?[] images = [];
    public GameObject? minusImage;
    public RectTransform?[] rect = [];
    public Image?[] sprite = [];
    public Sprite?[] spriteData = new Sprite?[10];
    public int tmp;
    public float tmpfloat;

    protected override void Start()
    {
        (rect, sprite) = Digits.Slots(images);
        Refresh();
    }

    public void Refresh()
    {
        tmpfloat = num;
        for (var i = 1; i < images.Length; i++) tmpfloat *= 10f;
        tmp = (int)MathF.Round(tmpfloat, MidpointRounding.ToEven);
        Digits.Show(minusImage, tmp < 0);
        // A value far past the digits rounds to int.MinValue, which has no positive counterpart.
        tmp = tmp == int.MinValue ? int.MaxValue : Math.Abs(tmp);
        for (var k = 0; k < sprite.Length; k++)
            if (sprite[k] is { } s) s.sprite = spriteData[Digits.At(tmp, k)];
    }
}
