using Pulsovar.Engine;

namespace Pulsovar.Game.Data;

/// <summary>The rules of binding keys: eight lanes, pause and retry, no key bound twice.</summary>
public static class KeyBindings
{
    /// <summary>Slots: lanes 0 to 7, then pause, then retry.</summary>
    public const int PauseSlot = 8, RetrySlot = 9, SlotCount = 10;

    public static Key? ParseOne(string? name) =>
        name != null && Enum.TryParse<Key>(name, ignoreCase: false, out var key) && key != Key.None && Enum.IsDefined(key) ? key : null;

    public static Key[] Parse(string[]? names)
    {
        if (names == null) return [];
        var keys = new List<Key>(names.Length);
        foreach (var n in names)
        {
            if (ParseOne(n) is not { } k) return [];
            keys.Add(k);
        }
        return keys.ToArray();
    }

    public static bool AllDistinct(IReadOnlyCollection<Key> keys) => keys.Distinct().Count() == keys.Count;

    /// <summary>Every slot's key: the eight lanes, pause, retry.</summary>
    public static Key[] Slots(Preferences p) => [.. p.LaneKeys(), p.PauseKey(), p.RetryKey()];

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="slot"/>; refused (false, nothing changed) when
    /// another slot holds that key already or the key is not bindable.
    /// </summary>
    public static bool TryBind(Preferences p, int slot, Key key)
    {
        if ((uint)slot >= SlotCount || key == Key.None || !Enum.IsDefined(key)) return false;
        var slots = Slots(p);
        for (var i = 0; i < slots.Length; i++)
            if (i != slot && slots[i] == key) return false;
        slots[slot] = key;
        p.laneKeys = slots[..8].Select(k => k.ToString()).ToArray();
        p.pauseKey = slots[PauseSlot].ToString();
        p.retryKey = slots[RetrySlot].ToString();
        return true;
    }

    /// <summary>Puts every key back: A S D F J K L ; for the lanes, Escape to pause, the key left of 1 to retry.</summary>
    public static void Reset(Preferences p)
    {
        var defaults = new Preferences();
        p.laneKeys = defaults.laneKeys;
        p.pauseKey = defaults.pauseKey;
        p.retryKey = defaults.retryKey;
    }
}
