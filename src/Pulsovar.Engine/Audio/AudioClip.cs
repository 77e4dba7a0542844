namespace Pulsovar.Engine.Audio;

/// <summary>
/// Sound decoded into memory: interleaved stereo float samples at the mixer rate
/// (<see cref="AudioEngine.SampleRate"/>). WAV and OGG Vorbis are recognised by their contents,
/// not their file names. Loading never throws: bad or missing data gives null and one log line.
/// </summary>
public sealed class AudioClip
{
    public const int Channels = 2;

    private readonly float[] samples;

    private AudioClip(string name, float[] interleavedStereo)
    {
        Name = name;
        samples = interleavedStereo;
        Frames = interleavedStereo.Length / Channels;
    }

    // A silent clip of any length holds no samples: the mixer only moves its cursor.
    private AudioClip(string name, int silentFrames)
    {
        Name = name;
        samples = [];
        Frames = silentFrames;
    }

    /// <summary>A clip that is silence throughout and holds no samples.</summary>
    public bool IsSilent => samples.Length == 0;

    public string Name { get; set; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int Frames { get; }

    public int Frequency => AudioEngine.SampleRate;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)LengthSeconds;

    public double LengthSeconds => Frames / (double)AudioEngine.SampleRate;

    /// <summary>Interleaved left/right samples; empty for a silent clip.</summary>
    public ReadOnlySpan<float> Samples => samples;

    internal float[] Data => samples;

    public static AudioClip? Load(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return FromStream(stream, Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Write($"audio: cannot read \"{path}\": {e.Message}");
            return null;
        }
    }

    /// <summary>Decodes on a worker thread; the clip is ready (or null) when the task completes.</summary>
    public static Task<AudioClip?> LoadAsync(string path) => Task.Run(() => Load(path));

    public static AudioClip? FromStream(Stream stream, string name)
    {
        try
        {
            var decoded = AudioDecoder.Decode(stream);
            return new AudioClip(name, Resampler.ToMixerFormat(decoded));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Write($"audio: \"{name}\" is not a readable WAV or OGG file: {e.Message}");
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
        return new AudioClip(name, Resampler.ToMixerFormat(decoded));
    }

    public override string ToString() => $"{Name} ({LengthSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s)";
}
