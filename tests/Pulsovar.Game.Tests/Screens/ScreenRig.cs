using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Screens;
using Pulsovar.Game.Tests.Online;

namespace Pulsovar.Game.Tests.Screens;

/// <summary>
/// The game's scenes headless on a fresh data folder, the ranking on a fake backend (or any address), and
/// helpers to find, tap and wait on what the screens show.
/// </summary>
internal sealed class ScreenRig : IDisposable
{
    private readonly string? baseUrl;

    public ScreenRig(string? baseUrl = null)
    {
        this.baseUrl = baseUrl;
        Online = new OnlineRig(baseUrl, registered: false);
        Host = Online.Host;
        GameSetting.data = null;
        HighScoreSystem.data = null;
        SceneCatalogue.RegisterAll(Host.Runtime.Scenes);
    }

    public OnlineRig Online { get; }
    public HeadlessHost Host { get; private set; }
    public string Folder => Online.Folder;
    public SceneManager Scenes => Host.Runtime.Scenes;
    public IReadOnlyList<string> LogLines => Online.LogLines;

    /// <summary>A settings file as a registered player's, with the password in the test keyring.</summary>
    public void WriteRegisteredSettings(string name = "Me")
    {
        var record = new SaveData { userId = OnlineRig.Me, pass = OnlineRig.MyPassword, playerName = name, firstUse = false };
        File.WriteAllText(Path.Combine(Folder, "savedata.json"), GameSetting.ToSettingsJson(record));
        GameSetting.Credentials.Set(OnlineRig.MyPassword);
        Online.Fake.AddUser(OnlineRig.Me, OnlineRig.MyPassword);
    }

    public T Find<T>() where T : class =>
        FindAll<T>().FirstOrDefault() ?? throw new InvalidOperationException("no " + typeof(T).Name + " in " + Scenes.ActiveSceneName);

    public IEnumerable<T> FindAll<T>() where T : class
    {
        foreach (var root in Scenes.Active.RootObjects.Concat(Scenes.Persistent.RootObjects))
        foreach (var found in Walk(root).Select(o => o.GetComponent<T>()).OfType<T>())
            yield return found;
    }

    public GameObject? FindObject(string name) =>
        Scenes.Active.RootObjects.Concat(Scenes.Persistent.RootObjects).SelectMany(Walk).FirstOrDefault(o => o.Name == name);

    private static IEnumerable<GameObject> Walk(GameObject obj)
    {
        yield return obj;
        foreach (var child in obj.Children)
        foreach (var o in Walk(child))
            yield return o;
    }

    /// <summary>A press and release on the middle of a shown object of the canvas.</summary>
    public void Tap(string objectName)
    {
        var obj = FindObject(objectName) ?? throw new InvalidOperationException("no object " + objectName + " in " + Scenes.ActiveSceneName);
        Assert.True(obj.ActiveInHierarchy, objectName + " is hidden");
        var canvas = obj.GetComponentInParents<Canvas>() ?? throw new InvalidOperationException(objectName + " is not on a canvas");
        var at = canvas.mapping.CanvasToScreenBottomLeft(new Vector2(obj.Transform.Position.X, obj.Transform.Position.Y));
        Host.Touches.Down(0, at.X, at.Y);
        Host.RunFrame();
        Host.Touches.Up(0);
        Host.RunFrame();
    }

    public void Press(Key key)
    {
        Host.PressKey(key);
        Host.RunFrame();
        Host.ReleaseKey(key);
        Host.RunFrame();
    }

    /// <summary>Runs frames, a millisecond apart so real requests can land, until the condition holds; fails after the time-out.</summary>
    public void RunUntil(Func<bool> condition, double seconds = 30)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "timed out waiting in " + Scenes.ActiveSceneName + "; log:\n" + string.Join("\n", LogLines));
            Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    public void WaitForLine(string line) => RunUntil(() => LogLines.Contains(line));

    /// <summary>
    /// The game started again on the same data folder and backend: a new runtime, and nothing of the last
    /// run's state but what it wrote to disk and the credential store.
    /// </summary>
    public void Restart()
    {
        GameSetting.data = null;
        HighScoreSystem.data = null;
        GameSetting.infomation = null;
        (GameSetting.title, GameSetting.level, GameSetting.score) = ("", 0, 0);
        Host = new HeadlessHost(750, 1334);
        Pulsovar.Game.Online.Backend.Use(new Pulsovar.Game.Online.BackendClient(baseUrl ?? "http://fake.test", Host.Runtime.MainThread,
            TimeSpan.FromSeconds(10), baseUrl == null ? Online.Fake : null));
        SceneCatalogue.RegisterAll(Host.Runtime.Scenes);
    }

    public void RunUntilScene(string name, double seconds = 30) => RunUntil(() => Scenes.ActiveSceneName == name, seconds);

    /// <summary>Runs frames until the screen's exit video has played out and its buttons are uncovered.</summary>
    public void WaitUncovered() => RunUntil(() => FindObject("videoOutShort") is not { ActiveSelf: true });

    public void Dispose()
    {
        HighScoreSystem.data = null;
        Online.Dispose();
    }
}
