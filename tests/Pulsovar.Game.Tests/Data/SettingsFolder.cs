/*
 * Points the static state of Storage, Log and GameSetting at a temporary folder before a test and
 * cleans up after it. xUnit builds a new instance for each test case, so files and log lines do
 * not carry over. Because the state is static, two derived tests must not run at the same time.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.Platform;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Tests.Data;

/// <summary>A fresh persistent folder for the settings, a file-backed credential store, a mixer and the log's lines.</summary>
public abstract class SettingsFolder : IDisposable
{
    protected readonly string folder = Path.Combine(Path.GetTempPath(), "pv-settings-" + Guid.NewGuid().ToString("N"));
    protected readonly List<string> log = new();
    protected readonly AudioMixer mixer = AudioMixer.CreateDefault();
    private readonly IDisposable sink;

    protected SettingsFolder()
    {
        Directory.CreateDirectory(folder);
        Storage.PersistentDataPath = folder;
        Log.ToConsole = false;
        // The lock keeps the list whole if lines are logged from several threads.
        sink = Log.AddSink(line => { lock (log) log.Add(line); });
        GameSetting.Credentials = new CredentialStore(folder, "test", new NoKeyring());
        GameSetting.audioMixer = mixer;
        GameSetting.data = null;
    }

    protected string SettingsFile => Path.Combine(folder, "savedata.json");

    public void Dispose()
    {
        sink.Dispose();
        GameSetting.audioMixer = null;
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Reports no keyring, which leaves CredentialStore with its file.
    /// </summary>
    public sealed class NoKeyring : ISecretKeyring
    {
        public bool IsInstalled => false;
        public bool Store(string account, string secret) => false;
        public string? Lookup(string account) => null;
        public bool Clear(string account) => false;
    }
}
