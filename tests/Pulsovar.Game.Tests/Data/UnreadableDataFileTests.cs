using Pulsovar.Game.Data;

namespace Pulsovar.Game.Tests.Data;

/// <summary>
/// A player's file that exists but cannot be read cannot be kept as a backup either, so nothing may
/// replace it: the run goes on with first-run values and writes nothing over it. The file here is a link
/// to one whose first bytes give an I/O error, which no permission check lets even the superuser read.
/// </summary>
public sealed class UnreadableDataFileTests : SettingsFolder
{
    public static TheoryData<string> Files => new() { "savedata.json", Preferences.FileName, "highScoreData.json" };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_that_cannot_be_read_is_never_written_over(string name)
    {
        var path = Path.Combine(folder, name);
        File.CreateSymbolicLink(path, "/proc/self/mem");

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

        Assert.Equal("/proc/self/mem", File.ResolveLinkTarget(path, false)?.FullName);
    }
}
