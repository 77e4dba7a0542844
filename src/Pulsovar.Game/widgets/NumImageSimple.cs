using Pulsovar.Engine;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.Widgets;

/// <summary>An integer of one or two digits, centred.</summary>
public sealed class NumImageSimple : Component
{
    public int num;
    public GameObject?[] images = new GameObject?[2];
    public RectTransform?[] rect = [];
    public Image?[] sprite = [];
    public Sprite?[] spriteData = new Sprite?[10];
    public int tmp;

    protected override void Start()
    {
        (rect, sprite) = Digits.Slots(images);
    }

    protected override void Update()
    {
        for (var k = 0; k < sprite.Length; k++)
        {
            tmp = Digits.At(num, k);
            if (sprite[k] is { } s) s.sprite = spriteData[tmp];
        }
        var two = num >= 10;
        if (images.Length > 1)
        {
            Digits.Show(images[1], two);
            if (two) Digits.PlaceX(images[1], -15f);
        }
        if (images.Length > 0) Digits.PlaceX(images[0], two ? 15f : 0f);
    }
}
