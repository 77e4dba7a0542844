/*
 * Renders blocks from an engine and checks the sample values that come out. Playing starts a voice
 * on a clip whose content is known, either a constant or a ramp whose value tells the clip
 * position, so that gain and position can be read straight from the output. Output is interleaved
 * stereo, and a buffer of 2 * n floats is a block of n frames. Gain changes are ramped over a
 * block, which is why tests of steady levels go through Settled.
 */
using Pulsovar.Engine.Audio;

namespace Pulsovar.Engine.Tests.Audio;

/// <summary>What the mixer writes: gains of sources, groups and the listener; pitch and loop resampling.</summary>
public class MixingTests : IDisposable
{
    private readonly AudioEngine engine = new(new HeadlessAudioDevice());

    public void Dispose() => engine.Dispose();

    private static AudioClip Constant(float value, int frames = 48000)
    {
        var s = new float[frames * 2];
        Array.Fill(s, value);
        return AudioClip.FromSamples("dc", s, 2, AudioEngine.SampleRate);
    }

    /// <summary>The left sample of the second block (the first may ramp to a new gain).</summary>
    private float Settled(int block = 256)
    {
        var buffer = new float[block * 2];
        engine.Render(buffer);
        engine.Render(buffer);
        // With 256 frames a block this is index 256, the left sample of frame 128, halfway through
        // the second block. The block size has to be even, or the index would land on a right
        // sample.
        return buffer[block];
    }

    private AudioVoice Playing(AudioClip clip, string? group)
    {
        var v = engine.CreateVoice();
        v.Clip = clip;
        // A null group leaves the voice on the output it was created with.
        if (group != null) v.OutputGroup = engine.Mixer.FindGroup(group);
        v.Play();
        return v;
    }

    /// <summary>
    /// The clip is a constant 0.5, so the last row is 0.5 * 0.5 (-6.0206 dB) * 0.5 (listener) * 0.5
    /// (source) = 0.0625. The SEVol row shows that another group's level leaves a BGM voice alone.
    /// </summary>
    [Theory]
    [InlineData("BGMVol", 0f, 1f, 1f, 0.5f)]
    [InlineData("BGMVol", -6.0206f, 1f, 1f, 0.25f)]
    [InlineData("BGMVol", -20f, 1f, 1f, 0.05f)]
    [InlineData("BGMVol", -80f, 1f, 1f, 0f)]
    [InlineData("MasterVol", -6.0206f, 1f, 1f, 0.25f)]
    [InlineData("SEVol", -80f, 1f, 1f, 0.5f)]
    [InlineData("BGMVol", 0f, 0.5f, 1f, 0.25f)]
    [InlineData("BGMVol", 0f, 0f, 1f, 0f)]
    [InlineData("BGMVol", -6.0206f, 0.5f, 0.5f, 0.0625f)]
    public void GroupSourceAndListenerGainsMultiply(string parameter, float db, float listener, float sourceVolume, float expected)
    {
        var v = Playing(Constant(0.5f), "BGM");
        v.Volume = sourceVolume;
        Assert.True(engine.Mixer.SetFloat(parameter, db));
        engine.ListenerVolume = listener;
        Assert.Equal(expected, Settled(), 4);
    }

    [Fact]
    public void SourcesAddUpAndTheSumIsClipped()
    {
        Playing(Constant(0.3f), "BGM");
        Playing(Constant(0.2f), "SE");
        Assert.Equal(0.5f, Settled(), 5);
        Playing(Constant(0.9f), "Voice");
        // The three add up to 1.4, which is clipped to 1.
        Assert.Equal(1f, Settled(), 5);
    }

    [Fact]
    public void VolumeChangesRampOverOneBlockWithoutAJump()
    {
        var v = Playing(Constant(1f), null);
        // Brings the gain to its full value first, so that the ramp measured below starts from 1.
        Settled();
        v.Volume = 0f;
        var buffer = new float[512];
        engine.Render(buffer);
        Assert.InRange(buffer[0], 0.99f, 1f);
        // Index 510 is the left sample of the last of the 256 frames: the ramp has to reach its
        // target within this one block.
        Assert.Equal(0f, buffer[510], 5);
        for (var i = 2; i < buffer.Length; i += 2) Assert.True(buffer[i] <= buffer[i - 2]);
    }

    [Fact]
    public void PitchResamplesBetweenNeighbouringSamples()
    {
        var ramp = new float[2000 * 2];
        for (var i = 0; i < 2000; i++) ramp[2 * i] = ramp[2 * i + 1] = i / 2000f;
        var v = Playing(AudioClip.FromSamples("ramp", ramp, 2, AudioEngine.SampleRate), null);
        v.Pitch = 0.5f;
        var buffer = new float[200];
        engine.Render(buffer);
        // At half pitch, output frame 3 lies at clip position 1.5 and must be 0.00075.
        // Neighbouring ramp samples differ by 0.0005, so picking the nearest sample instead of
        // interpolating would be off by 0.00025 and exceed the tolerance.
        for (var i = 0; i < 100; i++) Assert.Equal(i * 0.5f / 2000f, buffer[2 * i], 1e-4f);
        v.Pitch = 2f;
        engine.Render(buffer);
        // The first block moved 100 * 0.5 = 50 clip frames, so the second begins at 50 and goes on
        // in steps of 2.
        for (var i = 0; i < 100; i++) Assert.Equal((50 + 2 * i) / 2000f, buffer[2 * i], 1e-4f);
    }

    [Fact]
    public void PitchZeroIsSilentNotAHeldSample()
    {
        var v = Playing(Constant(0.5f), null);
        Settled();
        v.Pitch = 0;
        // With a constant clip, repeating the sample at the frozen position would give 0.5 here.
        Assert.Equal(0f, Settled());
        Assert.True(v.IsPlaying);
    }

    [Fact]
    public void LoopingClipContinuesFromItsStart()
    {
        var ramp = new float[100 * 2];
        for (var i = 0; i < 100; i++) ramp[2 * i] = ramp[2 * i + 1] = i / 100f;
        var v = Playing(AudioClip.FromSamples("ramp", ramp, 2, AudioEngine.SampleRate), null);
        v.Loop = true;
        var buffer = new float[250 * 2];
        engine.Render(buffer);
        // The 100-frame clip wraps twice inside this one block: output frame 137 is clip frame 37
        // and output frame 249 is clip frame 49.
        Assert.Equal(0.37f, buffer[2 * 137], 1e-4f);
        Assert.Equal(0.49f, buffer[2 * 249], 1e-4f);
    }

    [Fact]
    public void ClipThatEndsMidBlockLeavesSilenceAfterIt()
    {
        Playing(Constant(0.5f, frames: 100), null);
        var buffer = new float[256 * 2];
        engine.Render(buffer);
        // Frame 99 is the last of the clip and frame 100 the first after it, so an error of one
        // frame at the end shows on either side.
        Assert.Equal(0.5f, buffer[2 * 99], 6);
        Assert.Equal(0f, buffer[2 * 100]);
    }

    [Fact]
    public void OneShotFollowsItsSourceVolumeAndScale()
    {
        var v = engine.CreateVoice();
        v.OutputGroup = engine.Mixer.FindGroup("SE");
        v.Volume = 0.5f;
        engine.Mixer.SetFloat("SEVol", -6.0206f);
        v.PlayOneShot(Constant(1f), 0.5f);
        // Scale 0.5, source volume 0.5 and group gain 0.5 multiply to 0.125.
        Assert.Equal(0.125f, Settled(), 4);
    }

    [Fact]
    public void HeadlessDeviceMixesWhenAskedTo()
    {
        // Needs an engine of its own, because the shared one has a device without MixSamples set.
        using var e = new AudioEngine(new HeadlessAudioDevice { MixSamples = true });
        var v = e.CreateVoice();
        v.Clip = Constant(0.5f);
        v.Play();
        e.Tick(1.0 / 60);
        var output = ((HeadlessAudioDevice)e.Device).LastOutput;
        // A tick of 1/60 s is 800 frames at 48000, hence 1600 floats; index 1598 is the last left
        // sample.
        Assert.Equal(1600, output.Length);
        Assert.Equal(0.5f, output[1598], 5);
    }
}
