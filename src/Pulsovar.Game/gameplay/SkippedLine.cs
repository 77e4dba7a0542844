namespace Pulsovar.Game.Gameplay;

/// <summary>A chart line that was not read: its number counted from 1, and the field that is not a number.</summary>
public readonly record struct SkippedLine(int Line, string Field);
