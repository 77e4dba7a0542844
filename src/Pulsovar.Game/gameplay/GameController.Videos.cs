using Pulsovar.Engine.Video;

namespace Pulsovar.Game.Gameplay;

public sealed partial class GameController
{
    // Videos start from their second frame, as the transitions are cut.
    private const int VideoStartFrame = 2;

    private void PrepareVoiceVideos()
    {
        if (areYouReadyIlvara != null) areYouReadyIlvara.frame = VideoStartFrame;
        if (areYouReadyPembrix != null) areYouReadyPembrix.frame = VideoStartFrame;
        if (videoOutLong != null) videoOutLong.loopPointReached += EnableVideo;
    }

    // The exit video plays from the scene itself; without one the voice video (or the song) follows at once.
    private void BeginIntro()
    {
        if (videoOutLong == null) EnableVideo(null);
    }

    /// <summary>The exit video has uncovered the scene: the voice pack's ready video plays, and its end starts the song.</summary>
    public void EnableVideo(VideoPlayer? vp)
    {
        vp?.GameObject.SetActive(false);
        var voice = Request.VoicePack == 0 ? areYouReadyIlvara : areYouReadyPembrix;
        if (voice == null)
        {
            GameStart(null);
            return;
        }
        voice.GameObject.SetActive(true);
        voice.frame = VideoStartFrame;
        voice.Play();
        voice.loopPointReached += GameStart;
    }

    public void GameStart(VideoPlayer? vp)
    {
        vp?.GameObject.SetActive(false);
        GameStart();
    }

    public void CountDownStart(VideoPlayer? vp) => CountDownStart();

    public void AllowSecneChange(VideoPlayer? vp) => AllowSecneChange();

    // True when the covering video plays and will let the next scene in at its end.
    private bool PlayCoveringVideo()
    {
        if (videoInShort == null) return false;
        videoInShort.GameObject.SetActive(true);
        videoInShort.frame = VideoStartFrame;
        videoInShort.Play();
        videoInShort.loopPointReached += AllowSecneChange;
        return true;
    }
}
