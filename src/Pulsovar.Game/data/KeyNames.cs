using Pulsovar.Engine;

namespace Pulsovar.Game.Data;

/// <summary>How a key is named on screen: the character on the key where it has one.</summary>
public static class KeyNames
{
    public static string Of(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Semicolon => ";",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Apostrophe => "'",
        Key.Grave => "`",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Escape => "Esc",
        Key.Backspace => "BkSp",
        Key.Delete => "Del",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        _ => key.ToString(),
    };

    /// <summary>What a binding slot is called: "LANE 1" to "LANE 8", "PAUSE", "QUICK RETRY".</summary>
    public static string Slot(int slot) => slot switch
    {
        KeyBindings.PauseSlot => "PAUSE",
        KeyBindings.RetrySlot => "QUICK RETRY",
        _ => "LANE " + (slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
