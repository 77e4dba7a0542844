namespace Pulsovar.Engine.Audio;

/// <summary>
/// A tree of groups under "Master", each with a level in decibels. Levels can be exposed as named
/// parameters and set by name. The default mixer has "BGM", "SE" and "Voice" with the parameters
/// "BGMVol", "SEVol" and "VoiceVol" (and "MasterVol" on the master group).
/// Levels are plain floats read by the mixing thread; a level change takes effect from the next block.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> groups = new();
    private readonly Dictionary<string, AudioMixerGroup> parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = AddGroup("Master", "MasterVol", parent: null);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>The mixer the game uses: Master with BGM, SE and Voice below it.</summary>
    public static AudioMixer CreateDefault()
    {
        var mixer = new AudioMixer("GameMixer");
        mixer.AddGroup("BGM", "BGMVol");
        mixer.AddGroup("SE", "SEVol");
        mixer.AddGroup("Voice", "VoiceVol");
        return mixer;
    }

    /// <summary>Adds a group below <paramref name="parent"/> (Master when null), optionally exposing its level.</summary>
    public AudioMixerGroup AddGroup(string name, string? exposedParameter, AudioMixerGroup? parent = null)
    {
        var group = new AudioMixerGroup(this, name, groups.Count == 0 ? null : parent ?? Master);
        groups.Add(group);
        if (exposedParameter != null) parameters[exposedParameter] = group;
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => groups.FirstOrDefault(g => g.Name == name);

    /// <summary>Groups whose path ("Master/BGM") ends with <paramref name="subPath"/>.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath) =>
        groups.Where(g => g.Path == subPath || g.Path.EndsWith("/" + subPath, StringComparison.Ordinal) || g.Name == subPath).ToArray();

    /// <summary>Sets an exposed level in decibels; false when no parameter has that name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!parameters.TryGetValue(name, out var group)) return false;
        group.VolumeDb = value;
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        if (parameters.TryGetValue(name, out var group))
        {
            value = group.VolumeDb;
            return true;
        }
        value = 0f;
        return false;
    }

    public IEnumerable<string> ExposedParameters => parameters.Keys;
}

public sealed class AudioMixerGroup
{
    private float volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent == null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public string Path { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Level in decibels, kept within −80..+20; NaN counts as silence.</summary>
    public float VolumeDb
    {
        get => volumeDb;
        set => volumeDb = float.IsNaN(value) ? Decibels.Silence : Math.Clamp(value, Decibels.Silence, Decibels.MaxLevel);
    }

    /// <summary>Linear gain of this group including every group above it.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g != null; g = g.Parent) gain *= Decibels.ToGain(g.volumeDb);
            return gain;
        }
    }

    public override string ToString() => Path;
}
