using System.Diagnostics;

namespace Pulsovar.Engine.Platform;

/// <summary>A keyring that can hold secrets by account name.</summary>
public interface ISecretKeyring
{
    bool IsInstalled { get; }
    bool Store(string account, string secret);
    string? Lookup(string account);
    bool Clear(string account);
}

/// <summary>
/// The desktop's Secret Service through the `secret-tool` program. The secret travels on standard
/// input and output only, never on a command line. Calls that hang (a locked keyring waiting for a
/// prompt) are given up after a few seconds.
/// </summary>
public sealed class SecretToolKeyring : ISecretKeyring
{
    private const string Program = "secret-tool";
    private const string Service = "pulsovar";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    public bool IsInstalled =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, Program)));

    public bool Store(string account, string secret) =>
        Run(["store", "--label", "Pulsovar " + account, "service", Service, "account", account], secret, out _);

    public string? Lookup(string account) =>
        Run(["lookup", "service", Service, "account", account], null, out var output) && output.Length > 0
            ? output.TrimEnd('\n')
            : null;

    public bool Clear(string account) => Run(["clear", "service", Service, "account", account], null, out _);

    private static bool Run(string[] arguments, string? input, out string output)
    {
        output = "";
        var info = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info);
            if (process == null) return false;
            if (input != null) process.StandardInput.Write(input);
            process.StandardInput.Close();
            var read = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                process.Kill(entireProcessTree: true);
                return false;
            }
            output = read.Result;
            return process.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }
}
