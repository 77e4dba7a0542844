using System.Globalization;
using System.Text;

namespace Pulsovar.Server.Accounts;

/// <summary>
/// Characters that are not seen as typed: controls (line breaks, escapes), format characters (zero-width
/// spaces, bidirectional overrides, byte order marks) and line or paragraph separators. With them one name
/// can pass for another, or be invisible, or disturb the rows around it. The joiners that writing needs are
/// not among them: zero-width joiner and non-joiner (emoji sequences, Persian and Indic scripts) and the tag
/// characters of flag emoji. The game compiles this file too, so that the names it sends are exactly those
/// the server takes.
/// </summary>
internal static class HiddenCharacters
{
    public static bool IsHidden(Rune rune) => Rune.GetUnicodeCategory(rune) switch
    {
        UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => true,
        UnicodeCategory.Format => rune.Value is not (0x200C or 0x200D or (>= 0xE0020 and <= 0xE007F)),
        _ => false,
    };
}
