using Pulsovar.Engine;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.Data;

/// <summary>Fills an image bar as far as its slider's value lies between the slider's ends.</summary>
public sealed class ImageFillCustom : Component
{
    public Image? image;
    public Slider? slider;

    public void SetImageFliiVal()
    {
        if (image == null || slider == null) return;
        image.fillAmount = Fill(slider.value, slider.minValue, slider.maxValue);
    }

    /// <summary>The share of the range below the value; a slider without a range shows an empty bar.</summary>
    public static float Fill(float value, float min, float max)
    {
        var range = max - min;
        return range > 0 ? (value - min) / range : 0f;
    }
}
