namespace Pulsovar.Game.TestTools;

/// <summary>One hit object as the test players read it: times in seconds as written, no timing offset.</summary>
public readonly record struct TestNote(float time, float timeEnd, int lane, int type);
