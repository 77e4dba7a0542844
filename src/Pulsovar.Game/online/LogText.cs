using System.Text;

namespace Pulsovar.Game.Online;

/// <summary>Texts from outside (typed names, server messages) made safe for one log line or one label.</summary>
internal static class LogText
{
    /// <summary>Control characters (line breaks above all) shown as \uXXXX, so one text can never forge a second log line.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        StringBuilder? b = null;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (!char.IsControl(ch))
            {
                b?.Append(ch);
                continue;
            }
            b ??= new StringBuilder(text, 0, i, text.Length + 8);
            b.Append("\\u").Append(((int)ch).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return b?.ToString() ?? text;
    }
}
