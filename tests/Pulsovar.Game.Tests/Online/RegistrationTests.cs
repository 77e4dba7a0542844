/*
 * Checks sign-up from the component to the places where the account is kept. UserRegistration
 * draws a new id and password, sends them, and returns the success flag as it stood before the
 * answer. The answer arrives in later frames and either stores the account in GameSetting, the
 * save file and the keyring, or logs the refusal. The rig starts without a registered player, so
 * whatever account is found afterwards came from the sign-up.
 */
using System.Text.RegularExpressions;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Tests.Online;

public sealed partial class RegistrationTests : IDisposable
{
    private readonly OnlineRig rig = new(registered: false);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// A version 4 UUID in lower case: the third group starts with 4 and the fourth with 8, 9, a or
    /// b, as in "-4c57-a1e0-".
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$")]
    private static partial Regex UuidV4();

    [Fact]
    public void A_sign_up_with_fresh_uuids_stores_the_account_and_raises_the_flag_for_the_title_screen()
    {
        var ranking = rig.StartRanking();
        rig.ClearLog();

        Assert.False(ranking.UserRegistration());
        Assert.Equal(["False"], rig.LogLines);
        Assert.False(ranking.callBackFlag);
        rig.WaitForLine("新規登録に成功");

        var signUp = Assert.Single(rig.Fake.Requests, r => r.Path == "users");
        Assert.Equal((ranking.userId, ranking.pass), ((string)signUp.Json["username"]!, (string)signUp.Json["password"]!));
        Assert.Matches(UuidV4(), ranking.userId);
        Assert.Matches(UuidV4(), ranking.pass);
        Assert.NotEqual(ranking.userId, ranking.pass);
        Assert.True(ranking.registratioComplete);
        Assert.True(ranking.callBackFlag);
        Assert.Equal((ranking.userId, ranking.pass), (GameSetting.data!.userId, GameSetting.data.pass));
        Assert.Equal(ranking.userId, rig.Client.CurrentUser?.UserName);

        var file = File.ReadAllText(Path.Combine(rig.Folder, "savedata.json"));
        Assert.Contains(ranking.userId, file);
        // The save file holds the id but not the password, which goes to the keyring only.
        // StoredPassword has to find it there by user id.
        Assert.DoesNotContain(ranking.pass, file);
        Assert.Contains(ranking.pass, Assert.Single(rig.Keyring.Entries).Value);
        Assert.Equal(ranking.pass, GameSetting.StoredPassword(ranking.userId));
        Assert.DoesNotContain(rig.LogLines, l => l.Contains(ranking.pass, StringComparison.Ordinal));

        rig.ClearLog();
        Assert.True(ranking.UserRegistration());
        Assert.Equal(["True"], rig.LogLines);
    }

    [Fact]
    public void A_refused_sign_up_is_logged_clears_the_success_and_leaves_the_settings_alone()
    {
        var ranking = rig.StartRanking();
        // Set by hand so the test can see a refusal clear it. The call still returns true, the old
        // value, and sends a request all the same.
        ranking.registratioComplete = true;
        rig.Fake.Override = r => r.Path == "users" ? (400, FakeBackend.Error("user names must not hold\ncontrol characters")) : null;
        rig.ClearLog();

        Assert.True(ranking.UserRegistration());
        rig.WaitForLine("新規登録に失敗: user names must not hold\\u000Acontrol characters");

        Assert.False(ranking.registratioComplete);
        Assert.False(ranking.callBackFlag);
        Assert.Equal("", GameSetting.data!.userId);
        Assert.Empty(rig.Keyring.Entries);
        Assert.False(File.Exists(Path.Combine(rig.Folder, "savedata.json")));
    }

    [Fact]
    public void Each_attempt_draws_new_texts_and_a_late_success_stores_the_account_it_created()
    {
        var ranking = rig.StartRanking();
        // Holds the replies so that a second attempt can start while the first is still open. Each
        // Settle gives the attempt time to go out before the next step.
        rig.Fake.Hold = new TaskCompletionSource();

        ranking.UserRegistration();
        rig.Settle(30);
        var firstId = ranking.userId;
        var firstPass = ranking.pass;
        // The first account is created; the retry is refused.
        rig.Fake.Override = r => r.Path == "users" && (string)r.Json["username"]! != firstId ? (503, FakeBackend.Error("busy")) : null;
        ranking.UserRegistration();
        rig.Settle(30);
        Assert.NotEqual(firstId, ranking.userId);
        rig.Fake.Hold.SetResult();
        rig.RunUntil(() => rig.LogLines.Contains("新規登録に成功") && rig.LogLines.Contains("新規登録に失敗: busy"));

        // By now ranking.userId belongs to the refused second attempt. The late success must
        // therefore store the pair it was sent with, not the component's current values, or the
        // player would keep an id that has no account.
        Assert.Equal((firstId, firstPass), (GameSetting.data!.userId, GameSetting.data.pass));
    }
}
