using System.Globalization;

namespace Pulsovar.Engine.Platform;

/// <summary>Text ordering by the rules of the current locale (as the player's language sorts titles).</summary>
public static class TextCompare
{
    public static int Compare(string? a, string? b) => CultureInfo.CurrentCulture.CompareInfo.Compare(a, b, CompareOptions.None);
}

public static class Uuid
{
    /// <summary>A random version-4 UUID as lowercase hyphenated text ("xxxxxxxx-xxxx-4xxx-yxxx-xxxxxxxxxxxx").</summary>
    public static string NewV4Text() => Guid.NewGuid().ToString("D");
}
