namespace Pulsovar.Engine.Audio;

/// <summary>Conversions between 0..1 volumes, decibel levels and linear gains.</summary>
public static class Decibels
{
    /// <summary>The level the mixer treats as silence; anything at or below it has zero gain.</summary>
    public const float Silence = -80f;

    /// <summary>Highest level a mixer group accepts (a little headroom above full gain).</summary>
    public const float MaxLevel = 20f;

    /// <summary>−80 dB for a volume of exactly 0, otherwise 20·log10(volume), unclamped.</summary>
    public static float FromVolume(float volume) => volume == 0f ? Silence : 20f * MathF.Log10(volume);

    /// <summary>Linear gain of a level; silence (and NaN) give exactly 0.</summary>
    public static float ToGain(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= Silence) return 0f;
        return MathF.Pow(10f, MathF.Min(decibels, MaxLevel) / 20f);
    }
}
