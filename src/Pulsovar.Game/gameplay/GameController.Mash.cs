using Pulsovar.Game.Widgets;
namespace Pulsovar.Game.Gameplay;

public sealed partial class GameController
{
    /// <summary>
    /// Every crossing of a mash lane's hit position by any finger, in either direction, scores a hit on
    /// that lane's mash note in progress. A finger's first sighting and a landing only record its side.
    /// </summary>
    public void MashJudge(int i)
    {
        if (screanWidth <= 0) return;
        var x = touch.position.X / screanWidth;
        var finger = touch.fingerId;
        var landing = touch.phase == Engine.TouchPhase.Began;
        for (var k = 0; k < LongNotesQue.Count; k++)
        {
            var note = LongNotesQue[k];
            if (note.type != NoteType.Mash) continue;
            var side = x - hitPosScreen[note.lane].X > 0 ? 1 : -1;
            var was = note.touchPosState[finger];
            if (!landing && was == -side)
            {
                Mash(note);
                hitSounds?.Play(HitCue.MashHit);
                // A stamped crossing happened before this frame: its time-out runs from then.
                if (touch.stamp is { } at) note.mashTime = MathF.Max(0f, MusicTime - at);
            }
            note.touchPosState[finger] = side;
        }
    }

    /// <summary>One mash hit: counted for the play, the note's time-out restarted, its lane's hit effect and counter refreshed.</summary>
    public void Mash(BeatMap noteTmp)
    {
        mashCount++;
        noteTmp.mashTime = 0f;
        noteTmp.hitsCount++;
        Restart(MashHitEffect, noteTmp.lane);
        if (MashHitCount[noteTmp.lane]?.GetComponentInChildren<NumSpriteSystem>(includeInactive: true) is { } counter)
            counter.num = noteTmp.hitsCount;
    }
}
