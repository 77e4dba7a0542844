using System.Text;

namespace Pulsovar.Server.Accounts;

/// <summary>
/// How user names are compared: two names that differ only by case, Unicode normal form or
/// surrounding spaces are the same account. The name is kept as typed for display.
/// </summary>
internal static class UserNames
{
    /// <summary>
    /// Whether a name holds characters that are not seen as typed: controls (line breaks, escapes),
    /// format characters (zero-width spaces and joiners, bidirectional overrides, byte order marks)
    /// and line or paragraph separators. With them one name can pass for another, or be invisible.
    /// </summary>
    public static bool HasHiddenCharacters(string name)
    {
        foreach (var rune in name.EnumerateRunes())
            if (Rune.GetUnicodeCategory(rune) is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator)
                return true;
        return false;
    }

    public static string Key(string name) => name.Trim().Normalize(NormalizationForm.FormC).ToLowerInvariant().Normalize(NormalizationForm.FormC);
}
