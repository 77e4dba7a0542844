using System.Text;

namespace Pulsovar.Server.Accounts;

/// <summary>
/// How user names are compared: two names that differ only by case, Unicode normal form or
/// surrounding spaces are the same account. The name is kept as typed for display.
/// </summary>
internal static class UserNames
{
    /// <summary>Whether a name holds a character that is not seen as typed (<see cref="HiddenCharacters"/>).</summary>
    public static bool HasHiddenCharacters(string name)
    {
        foreach (var rune in name.EnumerateRunes())
            if (HiddenCharacters.IsHidden(rune)) return true;
        return false;
    }

    public static string Key(string name) => name.Trim().Normalize(NormalizationForm.FormC).ToLowerInvariant().Normalize(NormalizationForm.FormC);
}
