using Pulsovar.Engine;

namespace Pulsovar.Game.Widgets;

/// <summary>An integer of up to four digits drawn as world-space sprites, centred.</summary>
public sealed class NumSpriteSystem : Component
{
    private const int Slots = 4;
    private const float Spacing = 1f;

    public int num;
    public GameObject?[] images = new GameObject?[Slots];
    public SpriteRenderer?[] sprite = new SpriteRenderer?[Slots];
    public Sprite?[] spriteData = new Sprite?[10];
    public int tmp;

    protected override void Update()
    {
        for (var k = 0; k < Slots; k++)
        {
            tmp = Digits.At(num, k);
            if (sprite[k] is { } s) s.sprite = spriteData[tmp];
        }
        var shown = Digits.SlotsShown(num);
        for (var k = 0; k < Slots; k++)
        {
            var visible = k < shown;
            Digits.Show(images[k], visible);
            if (visible) Digits.PlaceX(images[k], Digits.CentredX(shown, k, Spacing));
        }
    }
}
