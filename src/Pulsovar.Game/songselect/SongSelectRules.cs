using System.Globalization;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.SongSelect;

/// <summary>The song select screen's small rules: labels, order, layout and the bend of the list.</summary>
public static class SongSelectRules
{
    public const float EntryStep = 150f;
    public const float FirstEntryY = -600f;
    public const float EntryX = -25f;
    public const float ContentWidth = 700f;
    public const float ContentPadding = 1200f;
    public const int Difficulties = 3;

    /// <summary>"BPM 150", or "BPM 120-180" for a song whose tempo changes.</summary>
    public static string TempoLabel(int minBpm, int bpm) =>
        minBpm != 0 ? "BPM " + Decimal(minBpm) + "-" + Decimal(bpm) : "BPM " + Decimal(bpm);

    public static string FeatLabel(string feat) => "feat." + feat;

    public static string DesignerLabel(string chartDesigner) => "Chart Designer - " + chartDesigner;

    /// <summary>Easy → Normal → Hard → Easy.</summary>
    public static int NextLevel(int level) => level >= Difficulties - 1 || level < 0 ? 0 : level + 1;

    /// <summary>The previous difficulty, Hard after Easy (the reverse of <see cref="NextLevel"/>).</summary>
    public static int PreviousLevel(int level) => level <= 0 || level >= Difficulties ? Difficulties - 1 : level - 1;

    public static float ContentHeight(int entries) => EntryStep * entries + ContentPadding;

    /// <summary>Local y of the entry at list index i inside the song list content.</summary>
    public static float EntryY(int index) => FirstEntryY - EntryStep * index;

    /// <summary>Sideways place of an entry d units above or below the middle of the view.</summary>
    public static float BendX(float distance, float bendVal) => distance * bendVal + EntryX;

    /// <summary>Orders by the level of one difficulty, lowest first.</summary>
    public static Comparison<MusicInfomation> ByLevel(int level) =>
        (a, b) => LevelAt(a, level) - LevelAt(b, level);

    /// <summary>Orders titles by a culture's collation, case-sensitive (the player's locale when none is given).</summary>
    public static Comparison<MusicInfomation> ByTitle(CultureInfo? culture = null)
    {
        var compare = (culture ?? CultureInfo.CurrentCulture).CompareInfo;
        return (a, b) => compare.Compare(a.title, b.title, CompareOptions.None);
    }

    public static int LevelAt(MusicInfomation entry, int level) =>
        level >= 0 && level < entry.level.Length ? entry.level[level] : 0;

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
