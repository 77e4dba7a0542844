using Pulsovar.Engine;

namespace Pulsovar.Game;

/// <summary>
/// Where the game's ranking backend is. The app configures it once at start-up (a shared server given on
/// the command line or in PULSOVAR_BACKEND, else the embedded one on loopback); with none configured the
/// online features log and fall back.
/// </summary>
public static class Backend
{
    public static BackendClient? Client { get; private set; }

    public static void Configure(string baseUrl)
    {
        Client?.Dispose();
        Client = new BackendClient(baseUrl, GameRuntime.Current.MainThread);
    }

    public static void Reset()
    {
        Client?.Dispose();
        Client = null;
    }
}
