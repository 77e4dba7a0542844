/*
 * Runs the start scene on a headless host with a temporary data folder and follows one choice of
 * song and difficulty into the play scene. Tap looks an object up by name with FindDeep, asks
 * CanvasLookup for its canvas and uses that canvas's mapping to press at the right place on the
 * screen.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Screens;

namespace Pulsovar.Game.Tests.Screens;

/// <summary>The first screen lists the catalogue and starts the picked song at the picked difficulty.</summary>
public class StartSceneTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    private readonly string data = Directory.CreateTempSubdirectory("pulsovar-start-").FullName;

    public StartSceneTests()
    {
        Storage.PersistentDataPath = data;
        SceneCatalogue.RegisterAll(host.Runtime.Scenes);
    }

    public void Dispose()
    {
        // A file that is still in use can block the delete; that is ignored so cleaning up does
        // not fail the test.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private void Tap(string objectName)
    {
        var obj = FindDeep(objectName) ?? throw new InvalidOperationException("no " + objectName);
        var canvas = obj.GetComponentInParent();
        var corners = RectTransform.Of(obj).GetCanvasCorners();
        // Corners 0 and 2 lie opposite each other, so their mean is the centre wherever the pivot
        // is.
        var centre = (corners[0] + corners[2]) / 2;
        var at = canvas.mapping.CanvasToScreenBottomLeft(centre);
        host.Touches.Down(0, at.X, at.Y);
        host.RunFrame();
        host.Touches.Up(0);
        host.RunFrame();
    }

    /// <summary>
    /// Searches the active scene depth first and returns the first match, whether or not it is
    /// shown.
    /// </summary>
    private GameObject? FindDeep(string name)
    {
        foreach (var root in host.Runtime.Scenes.Active.RootObjects)
            if (Find(root, name) is { } hit) return hit;
        return null;
    }

    private static GameObject? Find(GameObject obj, string name)
    {
        if (obj.Name == name) return obj;
        foreach (var child in obj.Children)
            if (Find(child, name) is { } hit) return hit;
        return null;
    }

    [Theory]
    [InlineData("Start")]
    public void EverySongOfTheCatalogueIsListedAndPlayOpensThePickedChart(string sceneName)
    {
        host.LoadScene(sceneName);
        host.RunFrames(2);
        var songs = Catalogue.Load();
        Assert.Equal(10, songs.Count);
        foreach (var song in songs) Assert.NotNull(FindDeep("Song" + song.number));

        Tap("Song1");
        Tap("HARD");
        Tap("StartButton");
        // The play scene decodes its song in the background before it takes over.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The loop also ends at the deadline, so the check after it decides whether the scene was
        // reached.
        while (host.Runtime.Scenes.ActiveSceneName != GameScene.Name && DateTime.UtcNow < deadline)
        {
            host.RunFrame();
            Thread.Sleep(5);
        }
        Assert.Equal(GameScene.Name, host.Runtime.Scenes.ActiveSceneName);
        // Song1 is expected to be the entry at index 1, and HARD to set level 2.
        Assert.Equal(songs[1].title, GameSetting.title);
        Assert.Equal(2, GameSetting.level);
        Assert.Equal(songs[1].title, GameSetting.infomation!.title);
    }
}

internal static class CanvasLookup
{
    /// <summary>
    /// Starts at the object itself, then climbs its parents, and throws rather than returning null.
    /// </summary>
    public static Canvas GetComponentInParent(this GameObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } c) return c;
        throw new InvalidOperationException("not under a canvas");
    }
}
