using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

/// <summary>
/// One replayed touch event: applied in the first frame whose music time reaches <see cref="Time"/>. A
/// <see cref="Stamped"/> event also carries <see cref="Time"/> as its stamp, so it is judged at that time
/// rather than at the frame's. A <see cref="Key"/> event is a lane key's finger: its lift is the key's
/// release, which can end a hold by the keys' rule.
/// </summary>
public readonly record struct TouchEvent(float Time, int Finger, int? Lane, float X, float Y, TouchPhase Phase, bool Stamped = false, bool Key = false);
