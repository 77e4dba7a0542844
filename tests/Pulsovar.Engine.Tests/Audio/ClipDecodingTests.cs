/*
 * Checks how AudioClip turns WAV, Ogg and MP3 data into samples, and how it refuses data it cannot
 * read. WAV input is put together in memory by WavBuilder, so the decoded samples can be compared
 * with the source floats, while the compressed formats come from files and are checked by length,
 * peak and tone. Decoded clips hold interleaved stereo at 48000 frames a second, so frame i has
 * its left sample at 2 * i and its right one at 2 * i + 1. Bad input is expected to give null and
 * a log line starting with "audio: " instead of an exception, which LogCapture makes visible.
 */
using Pulsovar.Engine.Audio;
using static Pulsovar.Engine.Tests.Audio.WavBuilder;

namespace Pulsovar.Engine.Tests.Audio;

public class ClipDecodingTests
{
    /// <summary>
    /// The last value is the size of one amplitude step in the encoding, such as 1/128 for 8 bits,
    /// and serves as the allowed error when it is coarser than the clip's own 16 bits.
    /// </summary>
    [Theory]
    [InlineData(Encoding.Pcm16, 1, 48000, 4800, 1.0 / 32768)]
    [InlineData(Encoding.Pcm16, 2, 48000, 4800, 1.0 / 32768)]
    [InlineData(Encoding.Pcm24, 1, 48000, 2400, 1.0 / 8388608)]
    [InlineData(Encoding.Pcm24, 2, 48000, 2400, 1.0 / 8388608)]
    [InlineData(Encoding.Float32, 1, 48000, 1000, 1e-7)]
    [InlineData(Encoding.Float32, 2, 48000, 1000, 1e-7)]
    [InlineData(Encoding.Pcm32, 2, 48000, 1000, 1e-7)]
    [InlineData(Encoding.Pcm8, 1, 48000, 1000, 1.0 / 128)]
    [InlineData(Encoding.Float64, 2, 48000, 1000, 1e-7)]
    public void WavAtTheMixerRateKeepsItsSamplesAndLength(Encoding encoding, int channels, int rate, int frames, double step)
    {
        var source = Sine(frames, channels, rate);
        var clip = AudioClip.FromBytes(Build(encoding, channels, rate, source), "tone");

        Assert.NotNull(clip);
        Assert.Equal(frames, clip.Frames);
        Assert.Equal(frames / (double)rate, clip.LengthSeconds, 9);
        var s = clip.Samples;
        // A clip keeps 16 bits a sample: finer sources are rounded to that.
        var tolerance = Math.Max(step, 1.0 / 32768);
        // Looks at every 97th frame, which for 4800 frames means 50 places spread over the clip.
        for (var i = 0; i < frames; i += 97)
        {
            var left = source[i * channels];
            // A mono source has one float a frame and must come out the same in both channels; a
            // stereo one is indexed in pairs.
            var right = channels == 1 ? left : source[i * channels + 1];
            Assert.Equal(left, s[2 * i], tolerance);
            Assert.Equal(right, s[2 * i + 1], tolerance);
        }
    }

    /// <summary>
    /// The frame counts are chosen to give round lengths: 11025 frames at 22050 Hz last 0.5 s and
    /// must become 24000 frames at 48000 Hz.
    /// </summary>
    [Theory]
    [InlineData(44100, 44100, 1.0)]
    [InlineData(22050, 11025, 0.5)]
    [InlineData(96000, 48000, 0.5)]
    public void OtherRatesAreResampledAndKeepTheirLengthInSeconds(int rate, int frames, double seconds)
    {
        var clip = AudioClip.FromBytes(Build(Encoding.Pcm16, 2, rate, Sine(frames, 2, rate, hz: 100)), "x")!;
        Assert.Equal(seconds, clip.LengthSeconds, 4);
        // Compared to one decimal, which for a whole number of frames means the count has to be
        // exact.
        Assert.Equal(48000 * seconds, clip.Frames, 1);
        // A 100 Hz tone stays a 100 Hz tone: a quarter period after the start it is near its peak.
        var quarter = 48000 / 400;
        // A quarter period is 48000 / 400 = 120 frames, where the sine is 1 and the expected value
        // 0.5; index 240 is the left sample of that frame.
        Assert.Equal(0.5 * Math.Sin(2 * Math.PI * 100 * quarter / 48000.0), clip.Samples[2 * quarter], 2);
    }

    [Fact]
    public void ExtensibleHeaderAndExtraChunksAreRead()
    {
        var samples = Sine(500, 2, 48000);
        var clip = AudioClip.FromBytes(Build(Encoding.Pcm24, 2, 48000, samples, extensible: true, withListChunk: true), "x");
        Assert.NotNull(clip);
        Assert.Equal(500, clip.Frames);
        // Source and clip are both stereo at the same rate, so one index fits both; 401 is the
        // right sample of frame 200, which would also expose swapped channels.
        Assert.Equal(samples[401], clip.Samples[401], 1.0 / 32768);
    }

    [Fact]
    public void DataChunkCutShortIsReadAsFarAsItGoes()
    {
        // The header promises 4000 frames of 4 bytes while 1000 are there; the decoder has to go
        // by the bytes present, not by the declared size.
        var bytes = Build(Encoding.Pcm16, 2, 48000, Sine(1000, 2, 48000), declaredDataSize: 4000 * 4);
        var clip = AudioClip.FromBytes(bytes, "cut");
        Assert.NotNull(clip);
        Assert.Equal(1000, clip.Frames);
    }

    [Fact]
    public void NonFiniteFloatSamplesBecomeSilence()
    {
        var clip = AudioClip.FromBytes(Build(Encoding.Float32, 1, 48000, [0.25f, float.NaN, float.PositiveInfinity, -0.25f]), "nan")!;
        // Four mono samples become eight values, each doubled into left and right. The comparison
        // is exact, which works because 0.25 survives rounding to 16 bits unchanged.
        Assert.Equal([0.25f, 0.25f, 0f, 0f, 0f, 0f, -0.25f, -0.25f], clip.Samples.ToArray());
    }

    [Fact]
    public void OggFixtureDecodesToItsLength()
    {
        var clip = AudioClip.Load(Fixtures.PathOf("tone-1s-44k-mono.ogg"));
        Assert.NotNull(clip);
        // Load names the clip after the file, without folder or extension.
        Assert.Equal("tone-1s-44k-mono", clip.Name);
        Assert.Equal(1.0, clip.LengthSeconds, 3);
        // The tone is there (about 0.37 peak), in both channels alike.
        var peak = 0f;
        var samples = clip.Samples;
        for (var i = 0; i < clip.Frames; i++) peak = Math.Max(peak, Math.Abs(samples[2 * i]));
        Assert.InRange(peak, 0.3f, 0.45f);
        // These two are the left and right samples of frame 1000.
        Assert.Equal(samples[2001], samples[2000]);
    }

    [Fact]
    public void Mp3FixtureDecodesToItsToneThroughTheManagedDecoder()
    {
        // Made with lame from a 1 s, 440 Hz tone; the encoder adds its delay and pads the last frame.
        var clip = AudioClip.Load(Fixtures.PathOf("tone-1s-44k-mono.mp3"));
        Assert.NotNull(clip);
        Assert.InRange(clip.LengthSeconds, 1.0, 1.1);
        var samples = clip.Samples;
        var peak = 0f;
        // Rises through a band about zero, so the codec's noise at the crossings counts once.
        var crossings = 0;
        var low = false;
        for (var i = 0; i < clip.Frames; i++)
        {
            var v = samples[2 * i];
            peak = Math.Max(peak, Math.Abs(v));
            // A crossing needs a sample below -0.1 first and then one above 0.1, so a wobble
            // between the two levels adds nothing, and one period counts once.
            if (v < -0.1f) low = true;
            else if (v > 0.1f && low)
            {
                crossings++;
                low = false;
            }
        }
        Assert.InRange(peak, 0.3f, 0.45f);
        // One second of 440 Hz has about 440 rises; the margin of 10 covers the partial periods
        // and padding at the ends.
        Assert.True(crossings is >= 430 and <= 450, $"{crossings} crossings in {clip.LengthSeconds} s");
        Assert.Equal(samples[2001], samples[2000]);
    }

    [Fact]
    public void AFileThatOnlyLooksLikeMp3IsRefusedWithALogLine()
    {
        using var log = new LogCapture();
        // The first input begins like an MP3 frame and the second like an ID3 tag, so both get
        // past a look at the opening bytes and must fail in the decoding itself.
        Assert.Null(AudioClip.FromBytes([0xFF, 0xFB, 0x00, 0x00, 1, 2, 3, 4, 5], "noise"));
        Assert.Null(AudioClip.FromBytes("ID3\u0004garbage"u8.ToArray(), "tag only"));
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("audio: ", StringComparison.Ordinal)));
    }

    // A file is decoded in the background after its header: its length is known at once, and what it
    // decodes to is exactly what decoding the whole file first gives.
    [Theory]
    [InlineData("tone-1s-44k-mono.ogg")]
    // A song of the game: stereo, minutes long, decoded piece by piece.
    [InlineData("Music/Tutorial.ogg")]
    public void OggFileDecodedInTheBackgroundEqualsTheWholeFileDecodedFirst(string file)
    {
        // Names under Music/ are found in the game's content folder, the others among the test
        // fixtures.
        var path = file.StartsWith("Music/", StringComparison.Ordinal) ? Path.Combine(Resources.ContentRoot, file) : Fixtures.PathOf(file);
        var streamed = AudioClip.Load(path)!;
        var whole = AudioClip.FromBytes(File.ReadAllBytes(path), "whole")!;
        // Compared before waiting for the decoding, since the length has to be right as soon as
        // Load returns.
        Assert.Equal(whole.Frames, streamed.Frames);
        // The samples may be compared only once Decoded has completed; the limit turns a decoder
        // that hangs into a failed test.
        Assert.True(streamed.Decoded.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(streamed.IsDecoded);
        Assert.True(whole.Samples.SequenceEqual(streamed.Samples));
    }

    [Fact]
    public async Task LoadAsyncGivesTheDecodedClip()
    {
        var clip = await AudioClip.LoadAsync(Fixtures.PathOf("tone-1s-44k-mono.ogg"));
        Assert.NotNull(clip);
        Assert.Equal(1.0f, clip.Length, 3);
        // A missing file completes the task with null instead of a faulted task.
        Assert.Null(await AudioClip.LoadAsync("/nonexistent/x.ogg"));
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var wav = Build(Encoding.Pcm16, 2, 48000, Sine(100, 2, 48000));
        var ogg = File.ReadAllBytes(Fixtures.PathOf("tone-1s-44k-mono.ogg"));
        // The broken files are changed copies, because several cases start from the same good
        // bytes and must not spoil each other. Offset 34 holds the bits per sample in a plain WAV
        // header.
        var badBits = (byte[])wav.Clone();
        badBits[34] = 12;
        var badFormat = (byte[])wav.Clone();
        badFormat[20] = 2; // ADPCM
        // The first 36 bytes are the RIFF header (12) and the format chunk (8 + 16), so the cut
        // falls just before the data chunk.
        var noData = wav[..36];
        var zeroChannels = (byte[])wav.Clone();
        // Offset 22 is the low byte of the channel count, which was 2; the high byte is already 0.
        zeroChannels[22] = 0;
        var garbledOgg = (byte[])ogg.Clone();
        // The first 28 bytes stay intact, so the data is still recognised as Ogg and fails further
        // in. XOR with a value that is not zero changes each byte after that.
        for (var i = 28; i < garbledOgg.Length; i++) garbledOgg[i] ^= 0x5A;
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "text", "hello, this is not audio"u8.ToArray() },
            { "riff but not wave", [.. "RIFF"u8, 4, 0, 0, 0, .. "AVI "u8] },
            { "12-bit samples", badBits },
            { "ADPCM", badFormat },
            { "no data chunk", noData },
            { "zero channels", zeroChannels },
            { "ogg headers only", ogg[..200] },
            { "garbled ogg", garbledOgg },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadDataGivesNullAndOneLogLine(string what, byte[] bytes)
    {
        using var log = new LogCapture();
        var clip = AudioClip.FromBytes(bytes, what);
        Assert.Null(clip);
        // Assert.Single demands exactly one matching line, and that line must carry the name
        // passed to FromBytes so the bad clip can be found from the log.
        Assert.Single(log.Lines, l => l.StartsWith("audio: ") && l.Contains(what));
    }

    [Fact]
    public void MissingFileGivesNullAndALogLine()
    {
        using var log = new LogCapture();
        // The GUID makes it practically certain that no such file exists.
        var path = Path.Combine(Path.GetTempPath(), "pv-no-such-" + Guid.NewGuid().ToString("N") + ".wav");
        Assert.Null(AudioClip.Load(path));
        Assert.Contains(log.Lines, l => l.StartsWith("audio: ") && l.Contains(path));
    }

    [Theory]
    [InlineData(2.5, 120000)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    [InlineData(double.NaN, 0)]
    // Far beyond what a cursor can address: the longest clip, not an overflow.
    [InlineData(1e27, int.MaxValue)]
    public void SilentClipsHaveTheirLengthAndHoldNoSamples(double seconds, int frames)
    {
        // The frame count is seconds times 48000, so 2.5 s gives 120000; negative lengths and NaN
        // end up at zero.
        var clip = AudioClip.Silent(seconds);
        Assert.Equal(frames, clip.Frames);
        Assert.True(clip.IsSilent);
        // A silent clip reports frames but has no samples behind them, so code that walks Samples
        // up to Frames must look at IsSilent first.
        Assert.Equal(0, clip.Samples.Length);
    }
}
