using Pulsovar.Engine.Audio;

namespace Pulsovar.Game.Gameplay;

/// <summary>What a chart check plays in place of the picked song's resources.</summary>
public static class PlayOverride
{
    public static string? ChartText;
    public static AudioClip? Music;

    public static void Clear()
    {
        ChartText = null;
        Music = null;
    }
}
