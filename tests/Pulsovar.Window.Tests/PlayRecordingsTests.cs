/*
 * Plays a two-note chart twice in a headless host and checks that PlayRecordings writes one file
 * for each play. The recorder is not driven by the host: Follow has to be called before each
 * frame, which the local Frames does, and Finish after the last one. The events are then read back
 * from the files and compared by lane and phase. A separate theory covers how the file names are
 * numbered.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;
using Pulsovar.Game.TestTools;

namespace Pulsovar.Window.Tests;

/// <summary>--record keeps every play of a window run, a retry included, each in its own file as soon as it ends.</summary>
public sealed class PlayRecordingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pulsovar-recordings-").FullName;

    public void Dispose()
    {
        // The save data is static, so it is cleared to keep it from reaching the next test.
        GameSetting.data = null;
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void A_retried_play_and_the_play_before_it_are_recorded_to_their_own_files()
    {
        Storage.PersistentDataPath = folder;
        Log.ToConsole = false;
        var host = new HeadlessHost(540, 960) { DrawFrames = false };
        SceneCatalogue.RegisterAll(host.Runtime.Scenes);
        // Mode 3 with CircleSize 8 is an eight-lane chart, and a note's lane is x * 8 / 512
        // rounded down: 160 gives lane 2, 352 gives lane 5. The notes fall at 4000 and 4500 ms.
        var chart = "osu file format v14\n\n[General]\nMode: 3\n\n[Difficulty]\nCircleSize:8\n\n[TimingPoints]\n0,500,4,1,0,100,1,0\n\n[HitObjects]\n" +
                    "160,192,4000,1,0,0:0:0:0:\n352,192,4500,1,0,0:0:0:0:\n";
        var request = PlayRequest.ForSong("Test Song", 0, new MusicInfomation { title = "Test Song" }, new SaveData(), false) with
        {
            ChartText = chart,
            Music = AudioClip.Silent(30, "test music"),
            SkipVideos = true,
        };
        var recordings = new PlayRecordings(Path.Combine(folder, "run.txt"));
        // Follow sees the runtime before the frame runs, so a scene loaded between two calls is
        // noticed on the next frame.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                recordings.Follow(host.Runtime);
                host.RunFrame();
            }
        }
        // Holds the key for three frames and waits three more, so press and release fall on
        // different frames and two taps in a row stay separate.
        void Tap(Key key)
        {
            host.PressKey(key);
            Frames(3);
            host.ReleaseKey(key);
            Frames(3);
        }

        host.LoadScene(GameScene.Name, request);
        Frames(180);
        Tap(Key.D);
        // A retry opens the play scene afresh.
        host.LoadScene(GameScene.Name, request);
        Frames(180);
        Tap(Key.K);
        Tap(Key.K);
        // The first play is already written once the retry is running, while the second, still
        // going, is not listed yet.
        Assert.Equal([Path.Combine(folder, "run.txt")], recordings.Written);
        host.LoadScene(TitleScene.Name);
        Frames(2);
        recordings.Finish();

        Assert.Equal([Path.Combine(folder, "run.txt"), Path.Combine(folder, "run.2.txt")], recordings.Written);
        var first = Events(recordings.Written[0]);
        var second = Events(recordings.Written[1]);
        // One tap of D in the first play and two of K in the second; different keys and counts
        // show that neither file holds the other's touches.
        Assert.Equal(["L2 began", "L2 ended"], first);
        Assert.Equal(["L5 began", "L5 ended", "L5 began", "L5 ended"], second);
    }

    /// <summary>
    /// The first play keeps the given name; later ones get their number before the last extension.
    /// A dot in a folder name does not count, so "dir.v1/run" gives "dir.v1/run.3".
    /// </summary>
    [Theory]
    [InlineData("run.txt", 1, "run.txt")]
    [InlineData("run.txt", 2, "run.2.txt")]
    [InlineData("dir.v1/run", 3, "dir.v1/run.3")]
    [InlineData("run.replay.txt", 12, "run.replay.12.txt")]
    public void The_nth_play_is_written_beside_the_named_file(string path, int play, string expected) =>
        Assert.Equal(expected, PlayRecordings.FileOf(path, play));

    // Each press's and release's lane and phase ("L2 began"), in order.
    private static List<string> Events(string file) =>
        File.ReadAllLines(file).Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split(','))
            .Where(f => f[4] is "began" or "ended")
            .Select(f => f[2][..2] + " " + f[4])
            .ToList();
}
