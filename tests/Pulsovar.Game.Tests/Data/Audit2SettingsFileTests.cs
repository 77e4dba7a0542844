using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.Platform;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Tests.Data;

public sealed class Audit2SettingsFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pv-settings-a2-" + Guid.NewGuid().ToString("N"));

    public Audit2SettingsFileTests()
    {
        Directory.CreateDirectory(folder);
        Storage.PersistentDataPath = folder;
        Log.ToConsole = false;
        GameSetting.Credentials = new CredentialStore(folder, "test", new NoKeyring());
        GameSetting.audioMixer = AudioMixer.CreateDefault();
        GameSetting.data = null;
    }

    private string SettingsFile => Path.Combine(folder, "savedata.json");

    [Theory]
    [InlineData("ベルクイスト", "ベルクイスト")]
    [InlineData("Ada & <Bo>'s", "Ada & <Bo>'s")]
    [InlineData("Zoë+1", "Zoë+1")]
    [InlineData("say \"hi\" \\ bye", "say \\\"hi\\\" \\\\ bye")]
    public void Player_names_are_written_as_their_own_utf8_text(string name, string written)
    {
        GameSetting.Load();
        GameSetting.data!.playerName = name;
        GameSetting.Save();

        Assert.Contains("\"playerName\":\"" + written + "\"", File.ReadAllText(SettingsFile, System.Text.Encoding.UTF8));
        GameSetting.data = null;
        GameSetting.Load();
        Assert.Equal(name, GameSetting.data!.playerName);
    }

    public void Dispose()
    {
        GameSetting.audioMixer = null;
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    private sealed class NoKeyring : ISecretKeyring
    {
        public bool IsInstalled => false;
        public bool Store(string account, string secret) => false;
        public string? Lookup(string account) => null;
        public bool Clear(string account) => false;
    }
}
