/*
 * Builds a 100-bar song in which the drums are partly random while the harmony and structure are
 * fixed. Build lays pad, bell, bass and lead over one progression and calls ChoppedBreaks for the
 * two 32-bar break sections. That helper picks a row of Breaks for each bar, using the composer's
 * random generator, and writes it to the kick, snare and hat tracks it is handed. The generator is
 * shared state, so the picks depend on the seed and on how many draws came before.
 */
namespace Pulsovar.ContentTool.Music.Songs;

/// <summary>Breakcore at 196 BPM in E minor: chopped, re-edited breaks bar by bar over a calm pad and bells.</summary>
public static class ShatterglassProtocol
{
    /// <summary>
    /// Each row is one bar for three instruments, and every string has 32 characters to match the
    /// stepsPerBar of 32 in ChoppedBreaks. Position matters: ChoppedBreaks asks for rows 3 and 4 by
    /// index, so append new rows at the end. Added rows join the random draw, since its limit is
    /// Breaks.Length.
    /// </summary>
    private static readonly (string Kick, string Snare, string Hat)[] Breaks =
    [
        ("X.......X.X.....X.......X.......", "........X.......o.......X...o...", "x.x.x.x.x.x.x.x.x.x.x.x.x.x.x.x."),
        ("X.....X...X.....X.X.............", "........X.....o.....o...X.X.X.X.", "x.x.x.x.x.x.x.x.x.x.x.x.xxxxxxxx"),
        ("X.X.....X.......X.....X.X.......", "....X.......X.......X.......X...", "x.x.x.x.x.x.x.x.x.x.x.x.x.x.x.x."),
        ("X.......X.....X...X.X...........", "........X.......X.......XXXXXXXX", "x.x.x.x.x.x.x.x.x.x.x.x........."),
        ("X.......X.......X.X.X.X.X.X.X.X.", "........X.......o.o.o.o.X.......", "x...x...x...x...x...x...x...x..."),
    ];

    public static Song Build()
    {
        // A bar lasts 240 / 196 = 1.224 s, so the preview at 9.8 s opens on bar 8, the first
        // break.
        var song = new Song
        {
            Info = new SongInfo
            {
                Number = 6, Title = "Shatterglass Protocol", Slug = "shatterglass-protocol", Style = "breakcore",
                Feat = "Hex Mirage", ChartDesigner = "Tomas Ferrand", PreviewStart = 9.8f, Seed = 1696, Hue = 0, HardGap = 0.16,
            },
            Tempo = TempoMap.Constant(196),
            Bars = 100,
            ReverbRoom = 0.75,
        };
        var c = new Composer(song, new Key(52, Scales.Minor), song.Info.Seed);
        var kick = song.AddTrack(new Track("kick", Role.Kick, Presets.Kick(1.3)) { VolumeDb = -3 });
        var snare = song.AddTrack(new Track("snare", Role.Snare, Presets.Snare(230, 0.12)) { VolumeDb = -2, ReverbSend = 0.15 });
        var hat = song.AddTrack(new Track("hat", Role.HatClosed, Presets.ClosedHat(0.025)) { VolumeDb = -13, Pan = 0.3 });
        var crash = song.AddTrack(new Track("crash", Role.Cymbal, Presets.Crash()) { VolumeDb = -15 });
        var bass = song.AddTrack(new Track("bass", Role.Bass, Presets.ReeseBass()) { VolumeDb = -8 });
        var pad = song.AddTrack(new Track("pad", Role.Pad, Presets.GlassPad()) { VolumeDb = -13, Chorus = 1.0, ReverbSend = 0.6 });
        var bell = song.AddTrack(new Track("bell", Role.Arp, Presets.Bell()) { VolumeDb = -14, Pan = -0.35, DelaySend = 0.4, ReverbSend = 0.4 });
        var lead = song.AddTrack(new Track("lead", Role.Lead, Presets.SawLead(2600, 0.12)) { VolumeDb = -11, ReverbSend = 0.25, DelaySend = 0.2 });
        var riser = song.AddTrack(new Track("riser", Role.Riser, Presets.Riser()) { VolumeDb = -12 });

        int[] prog = [1, 6, 3, 7];
        var calm = new MelodyStyle(["x-------x-------", "x---x---x-------", "x-----------x---"], 8, 14, 2, 0.2);
        var fast = new MelodyStyle(["x-x-x-x-x-x-x-x-", "x-xxx-x-x-xxx-x-", "x---x-x-x-x-x---"], 8, 15, 2, 0.35);

        c.Section("intro", 0, 8, 0.3);
        // Every call that takes prog in this song also passes a 2 for the chord pace; a call
        // without it would fall out of step with the other parts.
        c.Chords(pad, prog, 0, 8, "x---------------", 0, 4, 2);
        c.Arp(bell, prog, 0, 8, 4, "up", 1, 2, gate: 0.9);

        ChoppedBreaks(c, kick, snare, hat, 8, 32);
        c.Section("break", 8, 32, 1.0);
        c.Bass(bass, prog, 8, 32, "x-------x-------", -2, 2);
        c.Chords(pad, prog, 8, 32, "x---------------", 0, 3, 2);
        c.Melody(lead, prog, 8, 16, calm, "ABAC", 2);
        // The lead switches from calm to fast at bar 24, halfway through the break, together with
        // the second crash.
        c.Melody(lead, prog, 24, 16, fast, "ABAC", 2);
        c.Hit(crash, 8, 0, 2);
        c.Hit(crash, 24, 0, 2);

        c.Section("calm", 40, 16, 0.35);
        c.Chords(pad, prog, 40, 16, "x---------------", 0, 4, 2);
        c.Arp(bell, prog, 40, 16, 8, "updown", 1, 2);
        c.Melody(lead, prog, 40, 8, calm, "AB", 2);
        // The riser covers bars 52 to 55 and ends as the second break enters at 56.
        c.Riser(riser, 52, 4);

        ChoppedBreaks(c, kick, snare, hat, 56, 32);
        c.Section("second break", 56, 32, 1.0);
        c.Bass(bass, prog, 56, 32, "x---x---x---x---", -2, 2);
        c.Chords(pad, prog, 56, 32, "x---------------", 0, 3, 2);
        c.Melody(lead, prog, 56, 32, fast, "ABAC", 2);
        c.Hit(crash, 56, 0, 2);
        c.Hit(crash, 72, 0, 2);

        c.Section("outro", 88, 12, 0.3);
        c.Chords(pad, prog, 88, 12, "x---------------", 0, 4, 2);
        // The bell stops after bar 95 while the pad goes on to the end at bar 100.
        c.Arp(bell, prog, 88, 8, 4, "down", 1, 2, gate: 0.9);
        c.Hit(crash, 88, 0, 2);
        c.Finish(kick, crash, bass, pad, bell);
        return song;
    }

    /// <summary>Each bar draws one of the edits; every fourth bar ends in a roll.</summary>
    private static void ChoppedBreaks(Composer c, Track kick, Track snare, Track hat, int fromBar, int bars)
    {
        for (int b = 0; b < bars; b++)
        {
            // Bars 3, 11, 19 and so on take row 3, whose last quarter is eight snare hits with
            // kick and hat silent. The other bars draw any row, including 3 and 4. No number is
            // drawn on a forced bar, so 32 bars use 24 draws; altering this condition shifts all
            // later picks.
            var edit = Breaks[b % 4 == 3 ? 3 : c.Rng.Next(Breaks.Length)];
            // This must follow the line above, because bar 7 also satisfies b % 4 == 3: it first
            // gets row 3 and is then overridden with row 4.
            if (b % 8 == 7) edit = Breaks[4];
            c.Drums(kick, edit.Kick, fromBar + b, 1, stepsPerBar: 32);
            c.Drums(snare, edit.Snare, fromBar + b, 1, stepsPerBar: 32);
            c.Drums(hat, edit.Hat, fromBar + b, 1, stepsPerBar: 32);
        }
    }
}
