/*
 * Holds effect names and clips in public fields for other code to fill and read; its one action,
 * at start, is to carry its object across scene loads.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;

namespace Pulsovar.Game.Data;

/// <summary>The bank of the game's sound effects: their file names and clips, kept alive across scene loads.</summary>
public sealed class SEsystem : Component
{
    /// <summary>
    /// Empty rather than null, so the names can be looped over before any are set.
    /// </summary>
    public string[] FN_ButtonGo = [];
    public string[] FN_ButtonBack = [];
    public string[] FN_DJ = [];
    public string[] FN_Perfect = [];
    public string[] FN_Great = [];
    public string[] FN_Good = [];
    public string[] FN_Bad = [];
    public string[] FN_Long = [];
    public string[] FN_MashLong = [];
    public string[] FN_MashHit = [];
    public string[] FN_DryHit = [];
    /// <summary>
    /// Clips stay null until assigned, so a reader must allow for that.
    /// </summary>
    public AudioClip? ButtonGO;
    public AudioClip? ButtonBack;
    public AudioClip? DJ;
    public AudioClip? Perfect;
    public AudioClip? Great;
    public AudioClip? Good;
    public AudioClip? Bad;
    public AudioClip? Long;
    public AudioClip? MashLong;
    public AudioClip? MashHit;
    public AudioClip? DryHit;

    /// <summary>
    /// Marks the whole GameObject, not this component alone.
    /// </summary>
    protected override void Start() => SceneManager.DontDestroyOnLoad(GameObject);
}
