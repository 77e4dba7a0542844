using System.Diagnostics;
using Pulsovar.Engine;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Tests.Data;

public sealed class KilledSaveTests : SettingsFolder
{
    private Process StartSaveLoop()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(SaveLoopProgram).Assembly.Location);
        psi.ArgumentList.Add(SaveLoopProgram.Command);
        psi.ArgumentList.Add(folder);
        return Process.Start(psi)!;
    }

    private string[] TemporaryFiles() => Directory.GetFiles(folder, "*.tmp");

    [Fact]
    public void Two_hundred_kills_during_saves_leave_no_account_without_its_password_and_no_stale_temporary_file()
    {
        var random = new Random(14);
        var mostLeftByOneKill = 0;
        var accountsSeen = new HashSet<string>();
        // At least 200 kills; on a loaded machine the save loop runs slowly, so the kills go on until enough
        // of them have landed in the middle of saves for the check to mean something.
        for (var kill = 0; kill < 200 || (accountsSeen.Count < 50 && kill < 1000); kill++)
        {
            using var child = StartSaveLoop();
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(0, 25));
            child.Kill();
            Assert.True(child.WaitForExit(10_000));

            var named = SaveDataFile.Read(File.ReadAllBytes(SettingsFile)).Record!.userId;
            if (named.Length > 0)
            {
                Assert.Equal(SaveLoopProgram.PasswordOf(named), GameSetting.StoredPassword(named));
                accountsSeen.Add(named);
            }
            mostLeftByOneKill = Math.Max(mostLeftByOneKill, TemporaryFiles().Length);
        }

        // Earlier kills' leftovers were cleared by each next start: never more than one save's worth at once.
        Assert.InRange(mostLeftByOneKill, 0, 2);
        Assert.True(accountsSeen.Count >= 50, "the kills did not land during saves");
        GameSetting.RemoveInterruptedSaves(folder);
        Assert.Empty(TemporaryFiles());
    }

    [Fact]
    public void A_save_that_changes_the_account_keeps_the_old_password_until_the_new_file_is_in_place()
    {
        GameSetting.Load();
        GameSetting.data!.userId = "alice";
        GameSetting.data.pass = "pw-alice";
        GameSetting.Save();
        var seen = new List<(string named, string alice, string bob)>();
        GameSetting.Credentials = new Pulsovar.Engine.Platform.CredentialStore(folder, "test", new WatchingKeyring(() =>
        {
            var named = SaveDataFile.Read(File.ReadAllBytes(SettingsFile)).Record!.userId;
            seen.Add((named, GameSetting.StoredPassword("alice"), GameSetting.StoredPassword("bob")));
        }));

        GameSetting.data.userId = "bob";
        GameSetting.data.pass = "pw-bob";
        GameSetting.Save();

        Assert.Equal([("alice", "pw-alice", "pw-bob"), ("bob", "", "pw-bob")], seen);
        GameSetting.data = null;
        GameSetting.Load();
        Assert.Equal(("bob", "pw-bob"), (GameSetting.data!.userId, GameSetting.data.pass));
    }

    [Fact]
    public void A_password_stored_by_an_earlier_version_belongs_to_the_account_the_file_names()
    {
        File.WriteAllText(SettingsFile, "{\"userId\":\"alice\",\"playerName\":\"Ada\"}");
        GameSetting.Credentials.Set("old-plain-password");
        GameSetting.Load();
        Assert.Equal("old-plain-password", GameSetting.data!.pass);

        GameSetting.data.point = 1;
        GameSetting.Save();
        GameSetting.data = null;
        GameSetting.Load();
        Assert.Equal("old-plain-password", GameSetting.data!.pass);
    }

    /// <summary>A keyring that works and reports the state of the folder after each store.</summary>
    private sealed class WatchingKeyring(Action afterStore) : Pulsovar.Engine.Platform.ISecretKeyring
    {
        private readonly Dictionary<string, string> entries = new();
        private bool probing = true;
        public bool IsInstalled => true;

        public bool Store(string account, string secret)
        {
            entries[account] = secret;
            if (!account.EndsWith(".probe")) { probing = false; afterStore(); }
            return true;
        }

        public string? Lookup(string account) => entries.GetValueOrDefault(account);
        public bool Clear(string account) => entries.Remove(account) || probing;
    }
}
