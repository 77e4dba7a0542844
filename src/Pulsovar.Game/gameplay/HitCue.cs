namespace Pulsovar.Game.Gameplay;

/// <summary>What a hit sounds like: a judgement, a hold or mash head taking hold, a mash crossing, a press on an empty lane.</summary>
public enum HitCue { Perfect, Great, Good, Bad, Hold, Mash, MashHit, Dry }
