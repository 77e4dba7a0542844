/*
 * Drives the log-in and log-out screens as a player would, with taps and typed text on a headless
 * host, and checks the labels, the active scene and the log. A test opens a scene, fills the two
 * fields, taps a button, then runs frames until a log line or a scene change shows that the answer
 * has landed. The rig starts unregistered, so its fake server knows no user until a test adds one
 * or signs one up. Backend and game settings are static state, which disposing the rig resets for
 * the next test.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Online;
using Pulsovar.Game.Screens;

namespace Pulsovar.Game.Tests.Online;

public sealed class AccountScreenTests : IDisposable
{
    private readonly OnlineRig rig = new(registered: false);

    /// <summary>
    /// Scenes belong to this rig's own runtime, so they must be registered before Open can load one
    /// by name.
    /// </summary>
    public AccountScreenTests() => SceneCatalogue.RegisterAll(rig.Host.Runtime.Scenes);

    public void Dispose() => rig.Dispose();

    private void Open(string scene)
    {
        rig.Host.LoadScene(scene);
        // Tests read labels and tap straight after Open, so the new scene gets one frame first.
        rig.Host.RunFrame();
    }

    private static Text Label(string name) => GameObject.Find(name)!.GetComponent<Text>()!;

    private static IEnumerable<string> ShownTexts() =>
        GameObject.Find("Canvas")!.GetComponentsInChildren<Text>(true).Select(t => t.text);

    private string Scene => rig.Host.Runtime.Scenes.ActiveSceneName;

    private void Fill(string name, string password)
    {
        rig.TypeInto("UserName", name);
        rig.TypeInto("PassWord", password);
    }

    [Fact]
    public void A_wrong_password_shows_the_servers_message_stays_and_the_password_appears_nowhere()
    {
        rig.Fake.AddUser("rin", "the right one");
        Open("Loginsignin");

        Fill("rin", "hunter2-wrong");
        rig.Tap("LoginButton");
        rig.WaitForLine("ログインに失敗: wrong user name or password");

        Assert.Equal("ログインに失敗: wrong user name or password", Label("Debug_Text").text);
        Assert.Equal("Loginsignin", Scene);
        // This looks for a whole log line equal to "rin", not for a line that contains it.
        Assert.Contains("rin", rig.LogLines);
        var login = Assert.Single(rig.Fake.Requests, r => r.Path == "login");
        // The request does carry the password as typed; the checks below are about the log and the
        // screen.
        Assert.Equal(("rin", "hunter2-wrong"), ((string)login.Json["username"]!, (string)login.Json["password"]!));
        // Searching for the fragment "hunter2" also catches a password that was logged only in
        // part or inside a longer line.
        Assert.DoesNotContain(rig.LogLines, l => l.Contains("hunter2", StringComparison.Ordinal));
        Assert.DoesNotContain(ShownTexts(), t => t.Contains("hunter2", StringComparison.Ordinal));
        // The field shows one asterisk per typed character, here 13.
        Assert.Equal(new string('*', "hunter2-wrong".Length), GameObject.Find("PassWord")!.GetComponent<InputField>()!.textComponent!.text);
    }

    [Fact]
    public void Logging_in_opens_the_log_out_screen_and_logging_out_comes_back()
    {
        rig.Fake.AddUser("rin", "the right one");
        Open("Loginsignin");
        // Held from before the log-in, because the label belongs to a scene that is no longer
        // active when its text is checked.
        var outcome = Label("Debug_Text");
        Assert.Equal("CurrentUser: nothing", Label("CurrentUser_Text").text);

        Fill("rin", "the right one");
        rig.Tap("LoginButton");
        rig.RunUntil(() => Scene == "LogOut");

        Assert.Equal("ログインに成功", outcome.text);
        Assert.Contains("ログインに成功！", rig.LogLines);
        // The wait ends as soon as the scene name changes; one more frame lets the new screen log
        // the user and fill its label.
        rig.Host.RunFrame();
        Assert.Contains("ログイン中のユーザー: rin", rig.LogLines);
        Assert.Equal("CurrentUser:rin", Label("CurrentUser_Text").text);

        rig.Tap("LogoutButton");
        rig.RunUntil(() => Scene == "Loginsignin");
        rig.Host.RunFrame();

        Assert.Contains("ログアウトに成功", rig.LogLines);
        Assert.Null(rig.Client.CurrentUser);
        Assert.Equal("CurrentUser: nothing", Label("CurrentUser_Text").text);
    }

    [Fact]
    public void Signing_up_reports_on_the_label_and_stays_and_a_taken_name_is_refused()
    {
        Open("Loginsignin");

        Fill("kestrel", "a long enough secret");
        rig.Tap("SigninButton");
        rig.WaitForLine("新規登録に成功");
        rig.Host.RunFrame();

        Assert.Equal("新規登録に成功", Label("Debug_Text").text);
        Assert.Equal("Loginsignin", Scene);
        Assert.Equal("CurrentUser:kestrel", Label("CurrentUser_Text").text);

        // The fields still hold the same name, which the first tap registered, so the server now
        // answers 409.
        rig.Tap("SigninButton");
        rig.WaitForLine("新規登録に失敗: that user name is taken");
        Assert.Equal("新規登録に失敗: that user name is taken", Label("Debug_Text").text);
        Assert.DoesNotContain(rig.LogLines, l => l.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_log_out_is_logged_and_the_screen_stays()
    {
        rig.Fake.AddUser("rin", "the right one");
        var loggedIn = false;
        // Logs in through the client directly, without the screen. The callback gets null on
        // success, and frames must run for it to arrive.
        rig.Client.LogIn("rin", "the right one", e => loggedIn = e == null);
        rig.RunUntil(() => loggedIn);
        // Only the log-out route fails; null sends other requests on to the normal routes.
        rig.Fake.Override = r => r.Path == "logout" ? (500, FakeBackend.Error("session store unavailable")) : null;
        Open("LogOut");

        rig.Tap("LogoutButton");
        rig.WaitForLine("ログアウトに失敗: session store unavailable");
        // Keeps running frames after the failure is logged, so that a late scene change would be
        // caught below.
        rig.Settle(50);

        Assert.Equal("LogOut", Scene);
        Assert.Equal("rin", rig.Client.CurrentUser?.UserName);
    }

    [Fact]
    public void With_nobody_logged_in_the_log_out_screen_says_so()
    {
        Open("LogOut");
        rig.Host.RunFrame();

        Assert.Contains("未ログインまたは取得に失敗", rig.LogLines);
        Assert.Equal("CurrentUser: nothing", Label("CurrentUser_Text").text);
    }

    [Fact]
    public void Without_a_backend_the_failure_is_shown_and_nothing_breaks()
    {
        // Drops the client the rig installed. With no request to wait for, one frame after each
        // tap is enough for the failure to show.
        Backend.Reset();
        Open("Loginsignin");
        Fill("rin", "whatever it is");

        rig.Tap("LoginButton");
        rig.Host.RunFrame();
        Assert.Equal("ログインに失敗: no ranking backend is configured", Label("Debug_Text").text);

        rig.Tap("SigninButton");
        rig.Host.RunFrame();
        Assert.Equal("新規登録に失敗: no ranking backend is configured", Label("Debug_Text").text);
        Assert.Equal("CurrentUser: nothing", Label("CurrentUser_Text").text);
    }
}
