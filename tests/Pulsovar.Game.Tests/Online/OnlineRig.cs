using System.Diagnostics;
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Platform;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Online;

namespace Pulsovar.Game.Tests.Online;

/// <summary>
/// A headless game with settings in a temp folder, the password in a test keyring, the log captured,
/// and the game's backend client talking to a <see cref="FakeBackend"/> (or to any address).
/// </summary>
internal sealed class OnlineRig : IDisposable
{
    public const string Me = "6f1c2a9e-8d3b-4c57-a1e0-2b9d4f6e7a13";
    public const string MyPassword = "3d7e9b12-5a4c-4f8e-9b21-c0d6e8f4a2b7";
    public const string Song = "Starfall";

    private readonly IDisposable sink;
    private readonly List<string> log = new();

    public OnlineRig(string? baseUrl = null, bool registered = true)
    {
        Folder = Directory.CreateTempSubdirectory("pv-online-").FullName;
        Storage.PersistentDataPath = Folder;
        Log.ToConsole = false;
        sink = Log.AddSink(line => { lock (log) log.Add(line); });
        Keyring = new MemoryKeyring();
        GameSetting.Credentials = new CredentialStore(Folder, "test", Keyring);
        GameSetting.audioMixer = null;
        GameSetting.data = registered ? new SaveData { userId = Me, pass = MyPassword, playerName = "Me", firstUse = false } : new SaveData();
        GameSetting.title = Song;
        GameSetting.level = 1;
        GameSetting.score = 0;
        Host = new HeadlessHost(750, 1334);
        Fake = new FakeBackend();
        if (registered) Fake.AddUser(Me, MyPassword);
        Backend.Use(new BackendClient(baseUrl ?? "http://fake.test", Host.Runtime.MainThread, TimeSpan.FromSeconds(10),
            baseUrl == null ? Fake : null));
    }

    public string Folder { get; }
    public HeadlessHost Host { get; }
    public FakeBackend Fake { get; }
    public MemoryKeyring Keyring { get; }
    public BackendClient Client => Backend.Client!;

    public IReadOnlyList<string> LogLines { get { lock (log) return log.ToList(); } }

    public void ClearLog()
    {
        lock (log) log.Clear();
    }

    /// <summary>Opens a first scene holding the ranking component, as the title screen does, and waits for its fetch to succeed.</summary>
    public RankingSystem StartRanking(bool waitForFetch = true)
    {
        Host.Runtime.Scenes.Register("Title", _ => new GameObject(RankingSystem.ObjectName).AddComponent<RankingSystem>());
        Host.LoadScene("Title");
        Host.RunFrame();
        var ranking = RankingSystem.Find()!;
        if (waitForFetch) RunUntil(() => ranking.haveRanking);
        return ranking;
    }

    /// <summary>Runs frames, a millisecond apart so real requests can land, until the condition holds; fails after the time-out.</summary>
    public void RunUntil(Func<bool> condition, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "timed out waiting; log:\n" + string.Join("\n", LogLines));
            Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for a while so that anything in flight lands.</summary>
    public void Settle(int milliseconds = 150)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < milliseconds)
        {
            Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    public void WaitForLine(string line) => RunUntil(() => LogLines.Contains(line));

    /// <summary>A press and release on the middle of a scene object, which must be on a canvas.</summary>
    public void Tap(string objectName)
    {
        var obj = GameObject.Find(objectName) ?? throw new InvalidOperationException("no object " + objectName);
        var canvas = obj.GetComponentInParents<Canvas>() ?? throw new InvalidOperationException(objectName + " is not on a canvas");
        var centre = new Vector2(obj.Transform.Position.X, obj.Transform.Position.Y);
        var at = canvas.mapping.CanvasToScreenBottomLeft(centre);
        Host.Touches.Down(0, at.X, at.Y);
        Host.RunFrame();
        Host.Touches.Up(0);
        Host.RunFrame();
    }

    public void TypeInto(string fieldName, string text)
    {
        Tap(fieldName);
        Host.Type(text);
        Host.RunFrame();
    }

    public void Dispose()
    {
        Backend.Reset();
        sink.Dispose();
        GameSetting.data = null;
        GameSetting.title = "";
        GameSetting.level = 0;
        GameSetting.score = 0;
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    internal sealed class MemoryKeyring : ISecretKeyring
    {
        public Dictionary<string, string> Entries { get; } = new();
        public bool IsInstalled => true;
        public bool Store(string account, string secret) { Entries[account] = secret; return true; }
        public string? Lookup(string account) => Entries.GetValueOrDefault(account);
        public bool Clear(string account) => Entries.Remove(account);
    }
}

internal static class ObjectSearch
{
    public static T? GetComponentInParents<T>(this GameObject obj) where T : class
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<T>() is { } found) return found;
        return null;
    }
}
