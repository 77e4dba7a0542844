using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

public class MoverTests
{
    [Fact]
    public void A_mover_covers_its_start_to_end_distance_in_the_arrival_time_towards_smaller_z()
    {
        var host = new HeadlessHost(frameDuration: 0.1) { DrawFrames = false };
        var start = new GameObject("start");
        var end = new GameObject("end");
        end.Transform.Position = new Vector3(3f, 0f, 4f);
        var mover = new GameObject("note").AddComponent<NotesMove>();
        mover.startPos = start.Transform;
        mover.endPos = end.Transform;
        mover.arrivalTime = 2f;
        host.RunFrames(10);
        Assert.Equal(2.5f, mover.speed, 4);
        Assert.Equal(new Vector3(0f, 0f, -2.5f), mover.Transform.Position);
    }

    [Fact]
    public void The_countdown_end_starts_the_music_and_marks_it_started()
    {
        var host = new HeadlessHost { DrawFrames = false };
        var music = new GameObject("music").AddComponent<AudioSource>();
        music.clip = AudioClip.Silent(2);
        var countDown = new GameObject("countdown").AddComponent<CountDownSystem>();
        var controllerObject = new GameObject("controller");
        controllerObject.SetActive(false);
        countDown.music = music;
        countDown.gameController = controllerObject.AddComponent<GameController>();
        host.RunFrame();
        countDown.MusicStart();
        Assert.True(music.isPlaying);
        Assert.True(countDown.gameController.musicIsStart);
    }
}
