using System.Globalization;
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
    /// format characters (zero-width spaces, bidirectional overrides, byte order marks) and line or
    /// paragraph separators. With them one name can pass for another, or be invisible. The joiners that
    /// writing needs are allowed: zero-width joiner and non-joiner (emoji sequences, Persian and Indic
    /// scripts) and the tag characters of flag emoji.
    /// </summary>
    public static bool HasHiddenCharacters(string name)
    {
        foreach (var rune in name.EnumerateRunes())
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                || (Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format && !IsJoinerOrTag(rune.Value)))
                return true;
        return false;
    }

    private static bool IsJoinerOrTag(int codePoint) => codePoint is 0x200C or 0x200D or (>= 0xE0020 and <= 0xE007F);

    public static string Key(string name) => name.Trim().Normalize(NormalizationForm.FormC).ToLowerInvariant().Normalize(NormalizationForm.FormC);
}
