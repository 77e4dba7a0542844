using Pulsovar.Game.Data;

namespace Pulsovar.Game.Tests.Data;

/// <summary>
/// A player's file that exists but cannot be read cannot be kept as a backup either, so nothing may
/// replace it: the run goes on with first-run values and writes nothing over it. The files here are links
/// to one whose first bytes give an I/O error, which no permission check lets even the superuser read, and
/// to a device without end, which is never read whole.
/// </summary>
public sealed class UnreadableDataFileTests : SettingsFolder
{
    public static TheoryData<string, string> Files => new()
    {
        { "savedata.json", "/proc/self/mem" },
        { Preferences.FileName, "/proc/self/mem" },
        { "highScoreData.json", "/proc/self/mem" },
        { "savedata.json", "/dev/zero" },
        { Preferences.FileName, "/dev/zero" },
        { "highScoreData.json", "/dev/zero" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_that_cannot_be_read_is_never_written_over(string name, string target)
    {
        var path = Path.Combine(folder, name);
        File.CreateSymbolicLink(path, target);

        switch (name)
        {
            case "savedata.json":
                GameSetting.Load();
                GameSetting.data!.point = 40;
                GameSetting.Save();
                Assert.Contains(log, l => l.StartsWith("settings file cannot be read", StringComparison.Ordinal));
                break;
            case Preferences.FileName:
                var prefs = PreferencesFile.Load(folder);
                prefs.hitErrorMeter = false;
                Assert.False(PreferencesFile.Save(folder, prefs));
                break;
            default:
                HighScoreSystem.Load();
                HighScoreSystem.Record(1, 2, 640_000);
                break;
        }

        Assert.Equal(target, File.ResolveLinkTarget(path, false)?.FullName);

        // The refusal lasts for the run: a run with readable files starts again for the tests after this one.
        File.Delete(path);
        GameSetting.Load();
        HighScoreSystem.Load();
    }

    [Fact]
    public void A_password_file_without_end_reads_as_no_password()
    {
        File.CreateSymbolicLink(Path.Combine(folder, "credential.secret"), "/dev/zero");
        File.WriteAllText(SettingsFile, "{\"userId\":\"u-7\",\"firstUse\":false}");

        GameSetting.Load();

        Assert.Equal("u-7", GameSetting.data!.userId);
        Assert.Equal("", GameSetting.data.pass);
        Assert.Contains("credentials: the stored secret could not be read: too large", log);
    }
}
