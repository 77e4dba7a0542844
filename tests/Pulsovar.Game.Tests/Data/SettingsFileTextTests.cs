/*
 * Checks that GameSetting writes player names to savedata.json as plain UTF-8, escaping quotes and
 * backslashes but not & or <, and reads them back unchanged.
 */
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Tests.Data;

public sealed class SettingsFileTextTests : SettingsFolder
{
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
        // Clearing the static record first makes sure the name comes from the file.
        GameSetting.data = null;
        GameSetting.Load();
        Assert.Equal(name, GameSetting.data!.playerName);
    }
}
