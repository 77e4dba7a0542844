namespace Pulsovar.Engine.Audio;

/// <summary>
/// Sound decoded into memory: interleaved stereo 16-bit samples at the mixer rate
/// (<see cref="AudioEngine.SampleRate"/>), half the memory of float samples and as much as a song file
/// holds. WAV and OGG Vorbis are recognised by their contents, not their file names. Loading never
/// throws: bad or missing data gives null and one log line. An OGG file loaded from disk is decoded on a
/// worker thread after its header has been read: the clip can play at once, its length is known, and the
/// part not yet decoded plays as silence (the decoder runs far faster than the music).
/// </summary>
public sealed class AudioClip
{
    public const int Channels = 2;
    private const float FromShort = 1f / 32768f;

    private readonly short[] pcm;
    private volatile int decodedFrames;
    private Task decoding = Task.CompletedTask;

    private AudioClip(string name, short[] interleavedStereo)
    {
        Name = name;
        pcm = interleavedStereo;
        Frames = interleavedStereo.Length / Channels;
        decodedFrames = Frames;
    }

    // A clip still to be filled by a decoder.
    private AudioClip(string name, int frames, bool filling)
    {
        Name = name;
        pcm = new short[(long)frames * Channels];
        Frames = frames;
        decodedFrames = filling ? 0 : frames;
    }

    // A silent clip of any length holds no samples: the mixer only moves its cursor.
    private AudioClip(string name, int silentFrames)
    {
        Name = name;
        pcm = [];
        Frames = silentFrames;
        decodedFrames = silentFrames;
    }

    /// <summary>A clip that is silence throughout and holds no samples.</summary>
    public bool IsSilent => pcm.Length == 0;

    public string Name { get; set; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int Frames { get; }

    public int Frequency => AudioEngine.SampleRate;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)LengthSeconds;

    public double LengthSeconds => Frames / (double)AudioEngine.SampleRate;

    /// <summary>Whether every sample has been decoded.</summary>
    public bool IsDecoded => decoding.IsCompleted;

    /// <summary>Completes when every sample has been decoded (at once for a clip decoded in full).</summary>
    public Task Decoded => decoding;

    /// <summary>Interleaved left/right samples as floats, once decoded in full; empty for a silent clip. A copy: for tools and tests.</summary>
    public ReadOnlySpan<float> Samples
    {
        get
        {
            decoding.Wait();
            var floats = new float[pcm.Length];
            for (var i = 0; i < pcm.Length; i++) floats[i] = pcm[i] * FromShort;
            return floats;
        }
    }

    internal short[] Pcm => pcm;

    /// <summary>Frames from the start that hold their samples; the mixer plays the rest as silence.</summary>
    internal int DecodedFrames => decodedFrames;

    internal static float ToFloat(short sample) => sample * FromShort;

    public static AudioClip? Load(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        FileStream? stream = null;
        try
        {
            stream = File.OpenRead(path);
            var head = new byte[4];
            var ogg = stream.ReadAtLeast(head, 4, throwOnEndOfStream: false) == 4 && head.AsSpan().SequenceEqual("OggS"u8);
            stream.Position = 0;
            if (ogg && TryStreamOgg(stream, name, out var streamed))
            {
                // The decoder owns the stream now (or has closed it).
                stream = null;
                return streamed;
            }
            if (stream.Position != 0) stream.Position = 0;
            return FromStream(stream, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Write($"audio: cannot read \"{path}\": {e.Message}");
            return null;
        }
        finally
        {
            stream?.Dispose();
        }
    }

    /// <summary>Loads on a worker thread; the clip is ready to play (or null) when the task completes.</summary>
    public static Task<AudioClip?> LoadAsync(string path) => Task.Run(() => Load(path));

    /// <summary>Decodes the whole stream before returning (the caller keeps the stream).</summary>
    public static AudioClip? FromStream(Stream stream, string name)
    {
        try
        {
            var decoded = AudioDecoder.Decode(stream);
            return new AudioClip(name, ToPcm(Resampler.ToMixerFormat(decoded)));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Write($"audio: \"{name}\" is not a readable WAV, OGG or MP3 file: {e.Message}");
            return null;
        }
    }

    public static AudioClip? FromBytes(byte[] data, string name) => FromStream(new MemoryStream(data, writable: false), name);

    /// <summary>Silence of the given length (at most about 12 hours, the longest clip a cursor can address).</summary>
    public static AudioClip Silent(double seconds, string name = "silence")
    {
        var frames = double.IsFinite(seconds) && seconds > 0 ? Math.Min(Math.Round(seconds * AudioEngine.SampleRate), int.MaxValue) : 0;
        return new AudioClip(name, (int)frames);
    }

    /// <summary>A clip from samples made in code (synthesised effects, tests); resampled as needed.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        var decoded = new DecodedAudio(interleaved.ToArray(), channels, sampleRate);
        return new AudioClip(name, ToPcm(Resampler.ToMixerFormat(decoded)));
    }

    // The header read here; the samples decoded on a worker thread that owns the stream from then on.
    // False when the stream's length is unknown, so that it is decoded in full instead; true with no clip
    // when the header is unreadable.
    private static bool TryStreamOgg(FileStream stream, string name, out AudioClip? clip)
    {
        clip = null;
        OggStream? source;
        try
        {
            source = OggStream.Open(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Write($"audio: \"{name}\" is not a readable WAV or OGG file: {e.Message}");
            stream.Dispose();
            return true;
        }
        if (source == null) return false;
        var filling = new AudioClip(name, source.OutputFrames, filling: true);
        filling.decoding = Task.Run(() =>
        {
            try
            {
                using (stream)
                using (source)
                    source.DecodeInto(filling.pcm, frames => filling.decodedFrames = frames);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Write($"audio: \"{name}\" could not be decoded to its end: {e.Message}");
            }
            finally
            {
                // Whatever was not decoded stays silent; the clip is complete as it is.
                filling.decodedFrames = filling.Frames;
            }
        });
        clip = filling;
        return true;
    }

    internal static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = ToShort(samples[i]);
        return pcm;
    }

    internal static short ToShort(float sample)
    {
        if (!float.IsFinite(sample)) return 0;
        var scaled = MathF.Round(sample * 32768f);
        return (short)Math.Clamp(scaled, short.MinValue, short.MaxValue);
    }

    public override string ToString() => $"{Name} ({LengthSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s)";
}
