/*
 * Checks the song preview by building a small scene with one controller and one song entry,
 * without the real screen. Open wires the two together and returns them; a test calls SetMusic on
 * the entry, which passes its data to the controller, the shared GameSetting and the audio source.
 * The looping test then moves the playback time by hand and runs frames to see the jump and the
 * fade.
 */
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Data;
using Pulsovar.Game.TestTools;

namespace Pulsovar.Game.Tests.TestTools;

/// <summary>The song preview prototype: entries hand their data over, the preview loops with fades, the difficulty and the download button.</summary>
public class SongPreviewTests : IDisposable
{
    private readonly TestToolRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Builds the scene and hands back the two components. Only the hard best score varies, since
    /// the download button depends on it.
    /// </summary>
    private (SongPreviewController controller, SongInfomation entry) Open(int hardBest)
    {
        // Filled in by the scene callback, which has run by the time the first frame is over; the
        // null-forgiving return relies on that.
        SongPreviewController? made = null;
        SongInfomation? song = null;
        rig.Host.Runtime.Scenes.Register("PreviewTest", ctx =>
        {
            var obj = new Pulsovar.Engine.GameObject("controller");
            obj.AddComponent<AudioSource>();
            made = obj.AddComponent<SongPreviewController>();
            made.fadeTime = 1f;
            made.initialVolume = 0.8f;
            made.titleText = new Pulsovar.Engine.GameObject("t").AddComponent<Pulsovar.Engine.UI.Text>();
            made.levelText = new Pulsovar.Engine.GameObject("l").AddComponent<Pulsovar.Engine.UI.Text>();
            made.highScoreText = new Pulsovar.Engine.GameObject("h").AddComponent<Pulsovar.Engine.UI.Text>();
            made.bpmText = new Pulsovar.Engine.GameObject("b").AddComponent<Pulsovar.Engine.UI.Text>();
            made.downloadButton = new Pulsovar.Engine.GameObject("download");
            song = new Pulsovar.Engine.GameObject("entry").AddComponent<SongInfomation>();
            song.title = "Glow";
            song.bpm = 150f;
            song.audioClip = AudioClip.Silent(60, "glow");
            // The loop runs from 10 s to 20 s inside a 60 s clip, so playback can stand past the
            // loop's end without reaching the end of the clip. The three levels and scores below
            // all differ, so a text shows which difficulty it was taken from.
            song.loopA = 10f;
            song.loopB = 20f;
            (song.levelEasy, song.levelNormal, song.levelHard) = (2, 5, 9);
            (song.highScoreEasy, song.highScoreNormal, song.highScoreHard) = (11, 22, hardBest);
            song.controller = made;
        });
        rig.Host.LoadScene("PreviewTest");
        rig.Host.RunFrame();
        return (made!, song!);
    }

    [Theory]
    [InlineData(1000, false)]
    [InlineData(1001, true)]
    public void TheDownloadButtonShowsForAHardBestAboveOneThousand(int best, bool shown)
    {
        var (controller, entry) = Open(best);
        // An older song is put in the shared setting first, so finding "Glow" there proves that
        // SetMusic replaced it.
        GameSetting.infomation = new MusicInfomation { title = "old" };
        entry.SetMusic();
        Assert.Equal(shown, controller.downloadButton!.ActiveSelf);
        Assert.Equal("Glow", GameSetting.infomation.title);
        Assert.Equal("title:Glow", controller.titleText!.text);
        Assert.Equal("bpm:150", controller.bpmText!.text);
        // 2 is the easy level, so choosing a song shows the easy difficulty. Playback starts at
        // the loop start, 10 s, not at the beginning of the clip.
        Assert.Equal("level:2", controller.levelText!.text);
        Assert.True(controller.audioSource!.isPlaying);
        Assert.Equal(10f, controller.audioSource.time, 3);
    }

    [Fact]
    public void ALevelOutsideTheThreeSetsTheSharedLevelAndLeavesTheTexts()
    {
        var (controller, entry) = Open(0);
        entry.SetMusic();
        controller.changeLevel(2);
        Assert.Equal("level:9", controller.levelText!.text);
        Assert.Equal("HighScore:0", controller.highScoreText!.text);
        // Levels 0 to 2 have texts. 5 and -1 are still stored in GameSetting.level, while the
        // labels keep the values of the hard difficulty.
        controller.changeLevel(5);
        Assert.Equal(5, GameSetting.level);
        Assert.Equal("level:9", controller.levelText.text);
        controller.changeLevel(-1);
        Assert.Equal(-1, GameSetting.level);
        Assert.Equal("HighScore:0", controller.highScoreText.text);
    }

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(10.5f, 0.4f)]
    [InlineData(15f, 0.8f)]
    [InlineData(19.5f, 0.4f)]
    [InlineData(20.5f, 0f)]
    [InlineData(9f, 0f)]
    public void ThePreviewFadesInAfterTheLoopStartAndOutBeforeItsEnd(float position, float volume) =>
        Assert.Equal(volume, SongPreviewController.FadeVolume(position, 10f, 20f, 1f, 0.8f), 4);

    [Fact]
    public void PastTheLoopEndThePreviewJumpsBackAndRisesFromSilence()
    {
        var (controller, entry) = Open(0);
        entry.SetMusic();
        // Placed just past the loop end, so the very next frame has to jump back to 10 s.
        controller.audioSource!.time = 20.01f;
        rig.Host.RunFrame();
        Assert.InRange(controller.audioSource.time, 10f, 10.1f);
        rig.Host.RunFrame();
        Assert.InRange(controller.audioSource.volume, 0f, 0.1f);
        // Thirty frames are half a second, which brings playback to about 10.5 s and the fade to
        // about 0.8 × 0.5 = 0.4. The range leaves room for the frames already played.
        rig.Host.RunFrames(30);
        Assert.InRange(controller.audioSource.volume, 0.35f, 0.45f);
    }
}
