using Pulsovar.Engine;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.Widgets;

/// <summary>An integer of up to four digits drawn from digit sprites, centred, with a glow copy and a colour stage by value.</summary>
public sealed class NumImageSystem : Component
{
    private const int Slots = 4;
    private const float Spacing = 20f;
    private const float SpinPerSecond = 100f;

    public int num;
    public GameObject?[] images = new GameObject?[Slots];
    public GameObject?[] imagesGlow = new GameObject?[Slots];
    public RectTransform?[] rect = new RectTransform?[Slots];
    public RectTransform?[] rectGlow = new RectTransform?[Slots];
    public Image?[] sprite = new Image?[Slots];
    public Image?[] spriteGlow = new Image?[Slots];
    public Sprite?[] spriteData = new Sprite?[10];
    public Sprite?[] spriteDataGlow = new Sprite?[10];
    public GameObject?[] rainbow = [];
    public GameObject?[] orange = [];
    public GameObject?[] pink = [];
    public int tmp;

    protected override void Start()
    {
        for (var k = 0; k < Slots; k++)
        {
            if (images[k] is { } image) rect[k] = RectTransform.Of(image);
            if (imagesGlow[k] is { } glow) rectGlow[k] = RectTransform.Of(glow);
        }
    }

    protected override void Update()
    {
        for (var k = 0; k < Slots; k++)
        {
            tmp = Digits.At(num, k);
            if (sprite[k] is { } s) s.sprite = spriteData[tmp];
            if (spriteGlow[k] is { } g) g.sprite = spriteDataGlow[tmp];
        }
        var shown = Digits.SlotsShown(num);
        for (var k = 0; k < Slots; k++)
        {
            var visible = k < shown;
            var x = Digits.CentredX(shown, k, Spacing);
            Digits.Show(images[k], visible);
            Digits.Show(imagesGlow[k], visible);
            if (!visible) continue;
            Digits.PlaceX(images[k], x);
            Digits.PlaceX(imagesGlow[k], x);
        }
        var stage = num < 100 ? 0 : num < 300 ? 1 : 2;
        for (var k = 0; k < orange.Length; k++)
        {
            Digits.Show(orange[k], stage == 0);
            Digits.Show(At(pink, k), stage == 1);
            Digits.Show(At(rainbow, k), stage == 2);
            if (num >= 500 && At(rainbow, k) is { } turning) Digits.Spin(turning, SpinPerSecond * Time.deltaTime);
        }
    }

    private static GameObject? At(GameObject?[] objects, int k) => k < objects.Length ? objects[k] : null;
}
