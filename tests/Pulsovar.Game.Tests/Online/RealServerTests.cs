/*
 * Runs the ranking component and the log-in screen against the server inside the test process,
 * over real HTTP on the loopback address. InitializeAsync starts the server first because the rig
 * needs its URL, and DisposeAsync takes things down in reverse: rig, server, then the folder with
 * the database. The rig begins without a registered player, so a test has to create an account
 * before it can save a score or be refused a log-in.
 */
using Microsoft.AspNetCore.Builder;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Server;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Online;
using Pulsovar.Game.Screens;

namespace Pulsovar.Game.Tests.Online;

/// <summary>The ranking component and the account screens against our real server on a fresh SQLite file.</summary>
public sealed class RealServerTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("pv-online-server-").FullName;
    private WebApplication? server;
    private OnlineRig? rig;

    private const string HostileTitle = "Glimtide \"live\"; DROP TABLE";

    /// <summary>
    /// Valid only after InitializeAsync has finished. DisposeAsync uses the nullable field instead,
    /// since a failed start leaves it null.
    /// </summary>
    private OnlineRig Rig => rig!;

    public async Task InitializeAsync()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // The game's songs, and one whose title is built to break naive SQL and JSON handling.
        var titles = Path.Combine(folder, "titles.json");
        await File.WriteAllTextAsync(titles, System.Text.Json.JsonSerializer.Serialize(
            Pulsovar.Game.Data.Catalogue.Load().Select(s => s.title).Append(HostileTitle)));
        // Port 0 lets the system choose a free port, so the usable address is the one that
        // StartAsync returns.
        var (app, url) = await ServerHost.StartAsync(new ServerOptions
        {
            DatabasePath = Path.Combine(folder, "ranking.db"),
            Urls = ["http://127.0.0.1:0"],
            Log = _ => { },
            TitlesFile = titles,
        }, cts.Token);
        server = app;
        rig = new OnlineRig(url, registered: false);
        SceneCatalogue.RegisterAll(rig.Host.Runtime.Scenes);
    }

    public async Task DisposeAsync()
    {
        rig?.Dispose();
        if (server != null)
        {
            await server.StopAsync();
            await server.DisposeAsync();
        }
        // A database file that is still held open raises an IOException, which must not fail a
        // test that has passed; the temporary folder then stays behind.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Registers_sends_a_score_that_ranks_in_and_finds_it_on_the_next_fetch()
    {
        var ranking = Rig.StartRanking();
        Assert.Contains("データ総数:0", Rig.LogLines);

        // The sign-up has to finish before a score is offered, because the save is made under the
        // new account.
        ranking.UserRegistration();
        Rig.WaitForLine("新規登録に成功");
        Assert.True(ranking.callBackFlag);

        GameSetting.title = HostileTitle;
        GameSetting.level = 2;
        GameSetting.score = 876_543;
        Assert.True(ranking.SetRanking(500_000));
        Rig.WaitForLine("データの保存に成功しました");

        // Cleared by hand so that RunUntil waits for the new fetch instead of passing at once on
        // the flag left by the first one. The row that comes back must hold the title with its
        // quotes and semicolon unchanged.
        ranking.haveRanking = false;
        ranking.GetRanking();
        Rig.RunUntil(() => ranking.haveRanking);
        var row = Assert.Single(ranking.data);
        Assert.Equal((GameSetting.title, "2", ranking.userId, 876_543), (row.title, row.level, row.userId, row.socre));

        Rig.Host.LoadScene("Loginsignin");
        Rig.Host.RunFrame();
        Assert.Equal("CurrentUser:" + ranking.userId, GameObject.Find("CurrentUser_Text")!.GetComponent<Text>()!.text);
        Assert.DoesNotContain(Rig.LogLines, l => l.Contains(ranking.pass, StringComparison.Ordinal));
    }

    [Fact]
    public void The_log_in_screen_shows_the_servers_refusal()
    {
        var created = false;
        // The account is created straight through the client, so the name is known and only the
        // password can be the reason for the refusal. The callback gets null on success.
        Rig.Client.SignUp("velquist", "correct horse battery", e => created = e == null);
        Rig.RunUntil(() => created);
        Rig.Host.LoadScene("Loginsignin");
        Rig.Host.RunFrame();

        Rig.TypeInto("UserName", "velquist");
        Rig.TypeInto("PassWord", "wrong horse battery");
        Rig.Tap("LoginButton");
        Rig.RunUntil(() => Rig.LogLines.Any(l => l.StartsWith("ログインに失敗: ", StringComparison.Ordinal)));

        var shown = GameObject.Find("Debug_Text")!.GetComponent<Text>()!.text;
        Assert.StartsWith("ログインに失敗: ", shown);
        // The prefix comes from the game, so anything longer shows that a reason was added after
        // it.
        Assert.True(shown.Length > "ログインに失敗: ".Length);
        Assert.Equal("Loginsignin", Rig.Host.Runtime.Scenes.ActiveSceneName);
        Assert.DoesNotContain(Rig.LogLines, l => l.Contains("wrong horse", StringComparison.Ordinal));
    }
}
