namespace Pulsovar.Game.Data;

/// <summary>The best score of every song slot on each difficulty; the file holds the three arrays in this order.</summary>
public sealed class HighScoreData
{
    public int[] highScoreEasy = new int[HighScoreSystem.maxMusic];
    public int[] highScoreNormal = new int[HighScoreSystem.maxMusic];
    public int[] highScoreHard = new int[HighScoreSystem.maxMusic];

    /// <summary>The array of a difficulty: 0 Easy, 1 Normal, 2 Hard; none for another value.</summary>
    public int[] ForLevel(int level) => level switch
    {
        0 => highScoreEasy,
        1 => highScoreNormal,
        2 => highScoreHard,
        _ => [],
    };

    /// <summary>The best score of a slot at a difficulty; 0 for a slot or difficulty out of range.</summary>
    public int Best(int number, int level)
    {
        var scores = ForLevel(level);
        return number >= 0 && number < scores.Length ? scores[number] : 0;
    }
}
