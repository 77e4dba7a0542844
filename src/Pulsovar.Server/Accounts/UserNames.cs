using System.Text;

namespace Pulsovar.Server.Accounts;

/// <summary>
/// How user names are compared: two names that differ only by case, Unicode normal form or
/// surrounding spaces are the same account. The name is kept as typed for display.
/// </summary>
internal static class UserNames
{
    public static string Key(string name) => name.Trim().Normalize(NormalizationForm.FormC).ToLowerInvariant().Normalize(NormalizationForm.FormC);
}
