/*
 * Exercises AudioSource components on scene objects, with a HeadlessHost advancing time in frames
 * of 1/60 s, so positions can be worked out as frames divided by 60. Source builds a component
 * with a 30 s silent clip routed to the BGM group, and Frames then runs the host so that the
 * engine moves its voices. xUnit creates a new instance of the class for each test, so a test gets
 * its own host, and Dispose shuts down that host's engine afterwards.
 */
using Pulsovar.Engine.Audio;

namespace Pulsovar.Engine.Tests.Audio;

/// <summary>The component face of a voice on scene objects.</summary>
public class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private AudioEngine engine => host.Audio;

    public void Dispose() => engine.Dispose();

    private void Frames(int n) => host.RunFrames(n);

    private AudioSource Source(string name = "music")
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.clip = AudioClip.Silent(30, "song");
        source.outputAudioMixerGroup = engine.Mixer.FindGroup("BGM");
        return source;
    }

    [Fact]
    public void TimeIsTheSmoothPositionInSeconds()
    {
        var source = Source();
        source.Play();
        Frames(90);
        Assert.True(source.isPlaying);
        Assert.Equal(1.5f, source.time, 5);
        // Seeking while playing moves the position without stopping, so 60 more frames give 10 + 1
        // = 11 s.
        source.time = 10f;
        Frames(60);
        Assert.Equal(11f, source.time, 5);
    }

    [Fact]
    public void CopyOfAnObjectGetsItsOwnStoppedSourceWithTheSameSettings()
    {
        var source = Source();
        source.volume = 0.3f;
        source.loop = true;
        source.Play();
        Frames(30);

        var copy = GameObject.Instantiate(source.GameObject).GetComponent<AudioSource>()!;
        Assert.NotSame(source.Voice, copy.Voice);
        Assert.False(copy.isPlaying);
        Assert.Same(source.clip, copy.clip);
        Assert.Equal(0.3f, copy.volume);
        Assert.True(copy.loop);
        Assert.Same(source.outputAudioMixerGroup, copy.outputAudioMixerGroup);

        copy.Play();
        copy.time = 20f;
        Frames(1);
        // The original has run 30 + 1 frames, 31/60 s; seeking the copy to 20 s must not have
        // moved it.
        Assert.Equal(0.5f + 1 / 60f, source.time, 4);
    }

    [Fact]
    public void HidingOrDestroyingTheObjectStopsTheSound()
    {
        var hidden = Source("hidden");
        var destroyed = Source("destroyed");
        hidden.Play();
        destroyed.Play();
        destroyed.PlayOneShot(AudioClip.Silent(5));
        Frames(1);
        // The count includes the one-shot: two clips plus one PlayOneShot make 3.
        Assert.Equal(3, engine.PlayingVoiceCount);

        hidden.GameObject.SetActive(false);
        // Hiding must take effect at once, before another frame runs, while the destroyed object
        // is checked after a frame.
        Assert.False(hidden.isPlaying);
        GameObject.Destroy(destroyed.GameObject);
        Frames(1);
        Assert.Equal(0, engine.PlayingVoiceCount);
    }

    [Fact]
    public void SourceSetUpBeforeTheHostMadeItsEngineMovesToIt()
    {
        var source = Source();
        source.volume = 0.4f;
        // The source already has its volume when this second engine appears; Play must move the
        // voice there and carry the setting along.
        using var later = new AudioEngine(new HeadlessAudioDevice());
        source.Play();
        Assert.Same(later, source.Voice.Engine);
        Assert.Equal(0.4f, source.volume);
        // Ticks the newer engine directly, because the voice now follows that one.
        later.Tick(0.5);
        Assert.Equal(0.5f, source.time, 5);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenTheObjectIsShown()
    {
        var obj = new GameObject("voice");
        // The object is hidden before the component is added, so the clip and playOnAwake are in
        // place before it is first shown.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.clip = AudioClip.Silent(2);
        source.playOnAwake = true;
        Frames(1);
        Assert.False(source.isPlaying);
        obj.SetActive(true);
        Frames(1);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void PauseByPitchZeroIsStillPlayingSoTheSongDoesNotEnd()
    {
        var source = Source();
        source.clip = AudioClip.Silent(1);
        source.Play();
        Frames(30);
        source.pitch = 0;
        AudioListener.volume = 0;
        // Two seconds of frames would run well past the end of the 1 s clip if pitch zero did not
        // hold the position at 0.5 s.
        Frames(120);
        Assert.True(source.isPlaying);
        Assert.Equal(0.5f, source.time, 5);
        Assert.Equal(0f, engine.ListenerVolume);
        source.pitch = 1;
        // The listener volume is static, so it is put back to 1 before the test ends.
        AudioListener.volume = 1;
        // Half a second remains, which is 30 frames; the extra one leaves room for rounding at the
        // end.
        Frames(31);
        Assert.False(source.isPlaying);
    }
}
