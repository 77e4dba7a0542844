using Pulsovar.Engine;

namespace Pulsovar.Game.Data;

/// <summary>
/// The desktop player's own choices beyond the settings record: key bindings, the keyboard's hold rule,
/// the hit-error meter and the hit sounds' loudness. Kept in "preferences.json" beside the settings, never
/// in them, so the settings file keeps exactly its own keys.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    /// <summary>Lane keys, left to right: names of <see cref="Key"/> values.</summary>
    public string[] laneKeys = DefaultLaneKeys();

    public string pauseKey = nameof(Key.Escape);

    /// <summary>Held for <see cref="QuickRetry.HoldSeconds"/> during a play, restarts the song.</summary>
    public string retryKey = nameof(Key.Grave);

    /// <summary>A lane key held through a hold note's end judges the end when it is let go.</summary>
    public bool keyboardHoldRelease = true;

    public bool hitErrorMeter = true;

    /// <summary>Loudness of the hit sounds relative to the effects volume, 0 to 1.</summary>
    public float hitSoundVolume = 1f;

    public static string[] DefaultLaneKeys() => ["A", "S", "D", "F", "J", "K", "L", "Semicolon"];

    /// <summary>The lane keys as engine keys; the defaults when the stored names are not eight distinct keys.</summary>
    public Key[] LaneKeys()
    {
        var keys = KeyBindings.Parse(laneKeys);
        return keys.Length == 8 && KeyBindings.AllDistinct(keys) ? keys : KeyBindings.Parse(DefaultLaneKeys());
    }

    public Key PauseKey() => KeyBindings.ParseOne(pauseKey) ?? Key.Escape;

    public Key RetryKey() => KeyBindings.ParseOne(retryKey) ?? Key.Grave;
}
