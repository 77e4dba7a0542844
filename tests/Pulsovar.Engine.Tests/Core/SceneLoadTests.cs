/*
 * Drives scene loads through a headless host, frame by frame, and checks when the new scene
 * replaces the old. Each test starts in scene A and loads B, whose background work the test can
 * hold back, finish or fail through a task source. Objects are looked up by name, so "fromA" and
 * "fromB" tell which scene is present.
 */
using Pulsovar.Engine;

namespace Pulsovar.Engine.Tests.Core;

public class SceneLoadTests
{
    /// <summary>
    /// Leaves the host in scene A with B registered but not opened. With no task source, B has no
    /// background work and is ready as soon as it may activate.
    /// </summary>
    private static HeadlessHost HostWithScenes(TaskCompletionSource? work = null)
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("A", _ => new GameObject("fromA").AddComponent<Probe>());
        host.Runtime.Scenes.Register("B", ctx =>
        {
            new GameObject("fromB").AddComponent<Probe>();
            if (work != null) ctx.AddBackgroundWork(work.Task);
        });
        host.LoadScene("A");
        return host;
    }

    [Fact]
    public void HeldLoadStaysHiddenUntilAllowedAndAppearsInThatFrame()
    {
        var host = HostWithScenes();
        var op = host.Runtime.Scenes.LoadSceneAsync("B");
        op.allowSceneActivation = false;
        // Ten frames are more than the load needs, so only the withheld permission can still be
        // keeping B out.
        host.RunFrames(10);
        Assert.Equal("A", host.Runtime.Scenes.ActiveSceneName);
        Assert.False(op.isDone);
        // Progress rests at 0.9 while activation is withheld; the last tenth stands for the
        // activation itself.
        Assert.Equal(0.9f, op.progress, 3);
        Assert.NotNull(GameObject.Find("fromA"));
        Assert.Null(GameObject.Find("fromB"));

        var allower = new GameObject("allower").AddComponent<Probe>();
        var sawActivationWithinFrame = false;
        // Permission is given in the middle of a frame, from a component's Update, and that same
        // frame must still open the scene.
        allower.OnUpdate = () => op.allowSceneActivation = true;
        // The callback reads the active scene itself, which proves that the switch to B comes
        // before the completion event.
        op.completed += _ => sawActivationWithinFrame = host.Runtime.Scenes.ActiveSceneName == "B";
        host.RunFrame();
        Assert.True(op.isDone);
        Assert.True(sawActivationWithinFrame);
        Assert.Equal("B", host.Runtime.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("fromB"));
        Assert.Null(GameObject.Find("fromA"));
        // The allower was created while A was active and was not marked persistent, so it goes
        // with A.
        Assert.Null(GameObject.Find("allower"));
    }

    [Fact]
    public void LoadAllowedEarlyAppearsAsSoonAsItsWorkFinishes()
    {
        var work = new TaskCompletionSource();
        var host = HostWithScenes(work);
        var op = host.Runtime.Scenes.LoadSceneAsync("B");
        host.RunFrames(5);
        Assert.Equal("A", host.Runtime.Scenes.ActiveSceneName);
        // Activation is allowed by default here, so the unfinished task alone holds progress below
        // 0.9.
        Assert.True(op.progress < 0.9f);
        work.SetResult();
        host.RunFrame();
        Assert.Equal("B", host.Runtime.Scenes.ActiveSceneName);
        Assert.True(op.isDone);
    }

    [Fact]
    public void PersistentObjectsSurviveAndTheNewSceneStartsItsComponents()
    {
        var host = HostWithScenes();
        var keeper = new GameObject("keeper");
        var kept = keeper.AddComponent<Probe>();
        // Marked before the load, since unmarked objects are destroyed with the scene they belong
        // to.
        SceneManager.DontDestroyOnLoad(keeper);
        host.RunFrame();
        host.Runtime.Scenes.LoadSceneAsync("B");
        host.RunFrame();
        Assert.Equal("B", host.Runtime.Scenes.ActiveSceneName);
        Assert.False(keeper.IsDestroyed);
        host.RunFrame();
        // Three frames have run since the component was added, and the one that switched scenes
        // counts like the others: 3 updates.
        Assert.Equal(3, kept.Updates);
        var b = GameObject.Find("fromB")!.GetComponent<Probe>()!;
        Assert.Equal(["enable", "start"], b.Calls);
        // B opened after the updates of the second frame, so its component has had only the third:
        // 1 update.
        Assert.Equal(1, b.Updates);
    }

    [Fact]
    public void UnknownSceneIsLoggedAndTheActiveSceneStays()
    {
        var host = HostWithScenes();
        var lines = new List<string>();
        using var sink = Log.AddSink(lines.Add);
        host.Runtime.Scenes.LoadSceneAsync("Nowhere");
        // The load is only requested above; the frames give it the chance to be looked up and
        // rejected.
        host.RunFrames(2);
        Assert.Equal("A", host.Runtime.Scenes.ActiveSceneName);
        Assert.Contains("scene not found: Nowhere", lines);
    }

    // The first scene of a run is loaded before any frame; a decoder that failed in the background must not
    // end the run there any more than in a load between frames.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FailedBackgroundWorkIsLoggedAndTheSceneStillOpens(bool betweenFrames)
    {
        var work = new TaskCompletionSource();
        var host = HostWithScenes(work);
        var lines = new List<string>();
        using var sink = Log.AddSink(lines.Add);
        // The task has already failed before the load begins, so both paths meet the exception as
        // soon as they look at the work.
        work.SetException(new InvalidDataException("truncated stream"));
        if (betweenFrames)
        {
            host.Runtime.Scenes.LoadSceneAsync("B");
            host.RunFrame();
        }
        else host.Runtime.Scenes.LoadScene("B");
        Assert.Equal("B", host.Runtime.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("fromB"));
        // The line joins the scene name and the exception's own message, so a failure can be
        // traced to its scene.
        Assert.Contains("scene background work failed: B: truncated stream", lines);
    }
}
