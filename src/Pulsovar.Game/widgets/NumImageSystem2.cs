using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.Widgets;

/// <summary>An integer in a fixed number of digits with leading zeros, with glow copies and colour stages set by thresholds.</summary>
public sealed class NumImageSystem2 : Component
{
    private const float SpinPerSecond = 100f;

    public int num;
    public int[] stageThreshold = new int[3];
    public GameObject?[] images = [];
    public GameObject?[] imagesGlow = [];
    public RectTransform?[] rect = [];
    public RectTransform?[] rectGlow = [];
    public Image?[] sprite = [];
    public Image?[] spriteGlow = [];
    public GameObject?[] rainbow = [];
    public GameObject?[] orange = [];
    public GameObject?[] pink = [];
    public Sprite?[] spriteData = new Sprite?[10];
    public Sprite?[] spriteDataGlow = new Sprite?[10];
    public GameObject?[] glowColor = new GameObject?[3];
    public bool useGlow = true;
    public int tmp;

    protected override void Start()
    {
        var n = images.Length;
        imagesGlow = new GameObject?[n];
        rect = new RectTransform?[n];
        rectGlow = new RectTransform?[n];
        sprite = new Image?[n];
        spriteGlow = new Image?[n];
        rainbow = new GameObject?[n];
        orange = new GameObject?[n];
        pink = new GameObject?[n];
        for (var k = 0; k < n; k++)
        {
            if (images[k] is not { } slot) continue;
            imagesGlow[k] = slot.FindChild("glow");
            rect[k] = RectTransform.Of(slot);
            if (imagesGlow[k] is { } glow)
            {
                rectGlow[k] = RectTransform.Of(glow);
                spriteGlow[k] = glow.GetComponent<Image>();
            }
            sprite[k] = slot.FindChild("num")?.GetComponent<Image>();
            if (!useGlow || imagesGlow[k] is not { } parent) continue;
            orange[k] = CopyLayer(glowColor[0], parent);
            pink[k] = CopyLayer(glowColor[1], parent);
            rainbow[k] = CopyLayer(glowColor[2], parent);
        }
        foreach (var template in glowColor) template?.SetActive(false);
    }

    private static GameObject? CopyLayer(GameObject? template, GameObject parent)
    {
        if (template == null) return null;
        var copy = GameObject.Instantiate(template, parent);
        copy.Transform.Position = template.Transform.Position;
        return copy;
    }

    protected override void Update()
    {
        for (var k = 0; k < images.Length; k++)
        {
            tmp = Digits.At(num, k);
            if (k < sprite.Length && sprite[k] is { } s) s.sprite = spriteData[tmp];
            if (k < spriteGlow.Length && spriteGlow[k] is { } g) g.sprite = spriteDataGlow[tmp];
        }
        if (!useGlow) return;
        var stage = num < stageThreshold[0] ? 0 : num < stageThreshold[1] ? 1 : 2;
        var turning = num >= stageThreshold[2];
        for (var k = 0; k < orange.Length; k++)
        {
            Digits.Show(orange[k], stage == 0);
            Digits.Show(pink[k], stage == 1);
            Digits.Show(rainbow[k], stage == 2);
            if (turning && rainbow[k] is { } r) Digits.Spin(r, SpinPerSecond * Time.deltaTime);
        }
    }
}
