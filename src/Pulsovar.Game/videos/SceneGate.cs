using Pulsovar.Engine;
using Pulsovar.Engine.Video;

namespace Pulsovar.Game.Videos;

/// <summary>
/// The one way the game's screens change scene: an entry video covers the screen while the next scene
/// loads held back, and the video's loop point lets it in; the new screen's exit video uncovers it.
/// </summary>
public static class SceneGate
{
    /// <summary>The frame the screens' videos start from.</summary>
    public const int StartFrame = VideoStyle.FirstShownFrame;

    /// <summary>The opening: every video of the screen at its start frame, and the exit video's end handed to <paramref name="enableVideo"/>.</summary>
    public static void Open(VideoPlayer? exit, Action<VideoPlayer> enableVideo, params VideoPlayer?[] entries)
    {
        foreach (var entry in entries)
            if (entry != null) entry.frame = StartFrame;
        if (exit == null) return;
        exit.frame = StartFrame;
        exit.loopPointReached += enableVideo;
    }

    /// <summary>
    /// Leaving: the entry video shows and plays, the next scene starts loading with its activation held,
    /// and the video's loop point calls <paramref name="allow"/>. Without a video the scene comes in as soon
    /// as it has loaded.
    /// </summary>
    public static AsyncOperation Leave(VideoPlayer? entry, string scene, Action<VideoPlayer> allow, bool setFrame = true, object? argument = null)
    {
        var ope = GameRuntime.Current.Scenes.LoadSceneAsync(scene, argument);
        ope.allowSceneActivation = false;
        if (entry?.clip == null)
        {
            ope.allowSceneActivation = true;
            return ope;
        }
        entry.GameObject.SetActive(true);
        if (setFrame) entry.frame = StartFrame;
        entry.Play();
        entry.loopPointReached += allow;
        return ope;
    }

    /// <summary>Lets a held load in; it replaces the screen as soon as its loading is done.</summary>
    public static void Allow(AsyncOperation? ope)
    {
        if (ope != null) ope.allowSceneActivation = true;
    }
}
