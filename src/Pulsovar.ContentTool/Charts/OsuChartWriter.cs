/*
 * Turns a finished list of notes into the text of a beatmap. Write emits the fixed header
 * sections, then one timing line for each tempo section, then one line per note from HitObject,
 * keeping the order of the list it is given. Numbers that could pick up local formatting go
 * through the invariant culture, so the machine's language can't change a decimal point.
 */
using System.Globalization;
using System.Text;
using Pulsovar.ContentTool.Music;

namespace Pulsovar.ContentTool.Charts;

/// <summary>Writes charts as osu! mania 8-key beatmaps: one uninherited timing point per tempo section.</summary>
public static class OsuChartWriter
{
    /// <summary>
    /// Hold and mash lines share object type 128 and the same layout; this hit sound is the only
    /// thing that tells them apart.
    /// </summary>
    public const int MashHitSound = 2;

    public static string Write(Song song, int difficulty, IReadOnlyList<ChartNote> notes, string version)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        // A fixed '\n' keeps the output the same on each platform, which AppendLine would not.
        void Line(string line) => text.Append(line).Append('\n');

        Line("osu file format v14");
        Line("");
        Line("[General]");
        Line($"AudioFilename: {song.Info.Title}.ogg");
        Line("AudioLeadIn: 0");
        Line(string.Create(inv, $"PreviewTime: {(int)Math.Round(song.Info.PreviewStart * 1000)}"));
        Line("Mode: 3");
        Line("");
        Line("[Metadata]");
        Line($"Title:{song.Info.Title}");
        Line($"Artist:{(song.Info.Feat.Length > 0 ? song.Info.Feat : "Pulsovar")}");
        Line($"Creator:{song.Info.ChartDesigner}");
        Line($"Version:{version}");
        Line("Source:Pulsovar");
        Line($"Tags:{song.Info.Style}");
        Line("");
        Line("[Difficulty]");
        Line("HPDrainRate:5");
        Line("CircleSize:8");
        Line(string.Create(inv, $"OverallDifficulty:{5 + difficulty}"));
        Line("ApproachRate:5");
        Line("SliderMultiplier:1.4");
        Line("SliderTickRate:1");
        Line("");
        Line("[TimingPoints]");
        for (int i = 0; i < song.Tempo.Sections.Count; i++)
        {
            int timeMs = (int)Math.Round(song.Tempo.SectionStartSeconds(i) * 1000);
            // Milliseconds per beat: 120 BPM gives 500 and 175 BPM gives 342.857142857143.
            // Rounding to whole milliseconds here would make the beat grid drift over a long
            // section.
            string beatLength = (60000.0 / song.Tempo.Sections[i].Bpm).ToString("0.############", inv);
            Line(string.Create(inv, $"{timeMs},{beatLength},{song.BeatsPerBar},1,0,60,1,0"));
        }
        Line("");
        Line("[HitObjects]");
        foreach (var note in notes)
            Line(HitObject(note));
        return text.ToString();
    }

    public static string HitObject(ChartNote note)
    {
        var inv = CultureInfo.InvariantCulture;
        // The 512-unit playfield holds eight columns of 64, and x is the middle of one: lane 0
        // gives 32, lane 7 gives 480.
        int x = 32 + 64 * note.Lane;
        return note.Kind switch
        {
            NoteKind.Tap => string.Create(inv, $"{x},192,{note.TimeMs},1,0,0:0:0:0:"),
            NoteKind.Hold => string.Create(inv, $"{x},192,{note.TimeMs},128,0,{note.EndMs}:0:0:0:0:"),
            _ => string.Create(inv, $"{x},192,{note.TimeMs},128,{MashHitSound},{note.EndMs}:0:0:0:0:"),
        };
    }
}
