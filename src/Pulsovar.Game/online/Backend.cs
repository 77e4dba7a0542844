using Pulsovar.Engine;

namespace Pulsovar.Game.Online;

/// <summary>
/// Where the game's ranking backend is. The app configures it once at start-up (a shared server given on
/// the command line or in PULSOVAR_BACKEND, else the embedded one on loopback); with none configured the
/// online features log and fall back.
/// </summary>
public static class Backend
{
    public static BackendClient? Client { get; private set; }

    /// <summary>The error a call ends in when no backend is configured.</summary>
    public static BackendError NotConfigured => new("no ranking backend is configured");

    public static void Configure(string baseUrl)
    {
        Client?.Dispose();
        Client = new BackendClient(baseUrl, GameRuntime.Current.MainThread);
    }

    /// <summary>Puts a ready-made client in place (one with its own transport, for example); null leaves the game offline.</summary>
    public static void Use(BackendClient? client)
    {
        if (!ReferenceEquals(Client, client)) Client?.Dispose();
        Client = client;
    }

    public static void Reset()
    {
        Client?.Dispose();
        Client = null;
    }

    /// <summary>Runs a completion on a later drain of the main-thread queue, as a real call's completion would.</summary>
    internal static void Later(Action completion) => GameRuntime.Current.MainThread.Post(completion);
}
