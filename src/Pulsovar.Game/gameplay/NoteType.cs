namespace Pulsovar.Game.Gameplay;

/// <summary>Note types of a chart.</summary>
public static class NoteType
{
    public const int Tap = 0;
    public const int Hold = 1;
    public const int Mash = 2;
}
