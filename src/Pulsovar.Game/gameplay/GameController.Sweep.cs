using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

public sealed partial class GameController
{
    /// <summary>After the touches: late notes become Misses, notes in progress age, time out or end.</summary>
    public void MissNotes()
    {
        PlayRules.MissNotes(this, MusicTime, Time.deltaTime, effects);
        ShowEffects();
    }

    /// <summary>Plays every note with a Perfect at its time, in place of the touches and the sweep.</summary>
    public void AutoMode()
    {
        PlayRules.AutoMode(this, MusicTime, effects);
        ShowEffects();
    }
}
