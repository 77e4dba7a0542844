using System.Diagnostics;

namespace Pulsovar.Engine.Platform;

/// <summary>Starts a program with an argument list. Replaced in tests.</summary>
public interface IProcessLauncher
{
    void Start(string fileName, IReadOnlyList<string> arguments);
}

/// <summary>Starts programs directly (no shell), each argument passed as it is.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public void Start(string fileName, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(fileName) { UseShellExecute = false };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        using var process = Process.Start(info);
    }
}

/// <summary>Opens web addresses in the system's browser. Only absolute http and https addresses are opened.</summary>
public static class WebBrowser
{
    public static IProcessLauncher Launcher { get; set; } = new SystemProcessLauncher();

    /// <summary>The program that hands an address to the desktop's browser.</summary>
    public const string Opener = "xdg-open";

    /// <summary>True when the address was handed to the browser; every refusal or failure is logged instead.</summary>
    public static bool Open(string? url)
    {
        if (!TryParse(url, out var address))
        {
            Log.Write($"browser: refused \"{Printable(url)}\": only http and https addresses are opened");
            return false;
        }
        try
        {
            // The normalised, percent-encoded form, as a single argument: nothing in it reaches a shell.
            Launcher.Start(Opener, [address.AbsoluteUri]);
            return true;
        }
        catch (Exception e)
        {
            Log.Write($"browser: could not open \"{address.AbsoluteUri}\": {e.Message}");
            return false;
        }
    }

    public static bool TryParse(string? url, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        address = parsed;
        return true;
    }

    // Keeps a refused address on one log line.
    private static string Printable(string? text)
    {
        if (text == null) return "";
        var chars = text.Select(c => char.IsControl(c) ? '?' : c).ToArray();
        var s = new string(chars);
        return s.Length > 200 ? s[..200] + "…" : s;
    }
}
