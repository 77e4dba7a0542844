namespace Pulsovar.Game.Data;

/// <summary>The player's best score per song slot and difficulty; the slot is the song's catalogue number.</summary>
public sealed class HighScoreData
{
    public int[] highScoreEasy = new int[HighScoreSystem.maxMusic];
    public int[] highScoreNormal = new int[HighScoreSystem.maxMusic];
    public int[] highScoreHard = new int[HighScoreSystem.maxMusic];

    /// <summary>The best score of a slot at a difficulty (0 Easy, 1 Normal, 2 Hard); 0 for a slot or difficulty out of range.</summary>
    public int Best(int number, int level)
    {
        var scores = level switch { 0 => highScoreEasy, 1 => highScoreNormal, 2 => highScoreHard, _ => [] };
        return number >= 0 && number < scores.Length ? scores[number] : 0;
    }
}
