using Pulsovar.Engine;

namespace Pulsovar.Game.Data;

/// <summary>Gives the voice sources of its scene the clips of the current voice pack when the scene is created.</summary>
public sealed class SetVoiceSystem : Component
{
    public VoiceSelect[] voice = [];

    protected override void Start()
    {
        var pack = GameSetting.data?.voicePack ?? 0;
        foreach (var line in voice)
        {
            if (line.audioSource == null) continue;
            line.audioSource.clip = ClipFor(line.audioClips, pack);
        }
    }

    /// <summary>
    /// The clip of a pack. A pack number the lines have no clip for speaks with pack 1, as the play
    /// screen's announcer does for any pack but 0.
    /// </summary>
    public static T? ClipFor<T>(IReadOnlyList<T?> clips, int pack) where T : class
    {
        if (clips.Count == 0) return null;
        var index = pack >= 0 && pack < clips.Count ? pack : Math.Min(1, clips.Count - 1);
        return clips[index];
    }
}
