/*
 * Writes an 84-bar song in seven adjoining sections, with verse and chorus each having a
 * progression and a melody style. Build creates the Song and its tracks first, then fills them
 * through one Composer, using absolute start bars and lengths. The chorus at bar 32 returns in
 * full at bar 56, and the interlude and outro fall back on the verse chords. Since nothing is
 * computed from section lengths, a longer section means renumbering everything after it as well as
 * Bars.
 */
namespace Pulsovar.ContentTool.Music.Songs;

/// <summary>Eurobeat at 160 BPM in G minor: octave-bounce bass, brass stabs, a racing saw lead with piano arps.</summary>
public static class StarfallRelay
{
    public static Song Build()
    {
        // A four-beat bar at 160 BPM is exactly 1.5 s, so the 48.0 s preview is the first beat of
        // bar 32, where the chorus begins.
        var song = new Song
        {
            Info = new SongInfo
            {
                Number = 9, Title = "Starfall Relay", Slug = "starfall-relay", Style = "eurobeat",
                Feat = "Vela Marr", ChartDesigner = "Juno Okafor", PreviewStart = 48.0f, Seed = 1960, Hue = 50, HardGap = 0.19,
            },
            Tempo = TempoMap.Constant(160),
            Bars = 84,
            ReverbRoom = 0.6,
        };
        var c = new Composer(song, new Key(55, Scales.Minor), song.Info.Seed);
        var kick = song.AddTrack(new Track("kick", Role.Kick, Presets.Kick(1.0)) { VolumeDb = -2 });
        var snare = song.AddTrack(new Track("snare", Role.Snare, Presets.Snare(200, 0.18)) { VolumeDb = -1, ReverbSend = 0.3 });
        var hat = song.AddTrack(new Track("hat", Role.HatOpen, Presets.OpenHat()) { VolumeDb = -12, Pan = 0.25 });
        var crash = song.AddTrack(new Track("crash", Role.Cymbal, Presets.Crash()) { VolumeDb = -14 });
        var bass = song.AddTrack(new Track("bass", Role.Bass, Presets.SawBass(260, 2.0)) { VolumeDb = -7, Duck = 0.3 });
        var brass = song.AddTrack(new Track("brass", Role.Chord, Presets.Stab()) { VolumeDb = -12, Chorus = 0.6, ReverbSend = 0.2 });
        var piano = song.AddTrack(new Track("piano", Role.Arp, Presets.ElectricPiano()) { VolumeDb = -9, Pan = -0.3, DelaySend = 0.2 });
        var pad = song.AddTrack(new Track("pad", Role.Pad, Presets.WarmPad(1200, 0.4)) { VolumeDb = -18, Chorus = 0.9, ReverbSend = 0.4, Duck = 0.4 });
        var lead = song.AddTrack(new Track("lead", Role.Lead, Presets.SawLead(2400, 0.2)) { VolumeDb = -10, ReverbSend = 0.3, DelaySend = 0.25 });
        var riser = song.AddTrack(new Track("riser", Role.Riser, Presets.Riser()) { VolumeDb = -12 });

        int[] verse = [1, 6, 7, 5];
        // The chorus uses the verse's four chords in the same cycle, entered one chord later: 1,
        // 6, 7, 5 becomes 6, 7, 5, 1.
        int[] chorus = [6, 7, 5, 1];
        var verseTune = new MelodyStyle(["x-x-x-x-x---x-x-", "x---x-x-x-x-x---", "x-xxx-x-x---x---"], 5, 12, 2, 0.25);
        var chorusTune = new MelodyStyle(["x-x-x-x-x-x-x-x-", "x-xxx-x-x-x-x---", "x---x-x-x-x-xxxx"], 8, 15, 2, 0.3);

        c.Section("intro", 0, 8, 0.5);
        // Kick and bass hold back until bar 4, so the brass has the first half of the intro to
        // itself apart from the opening crash.
        c.Drums(kick, "X...X...X...X...", 4, 4);
        c.Bass(bass, verse, 4, 4, "xoxoxoxoxoxoxoxo", -1);
        c.Chords(brass, verse, 0, 8, "x--x--x---x-----", 0, 3);
        c.Hit(crash, 0, 0, 2);

        c.Section("verse", 8, 16, 0.75);
        c.Drums(kick, "X...X...X...X...", 8, 16);
        c.Drums(snare, "....X.......X...", 8, 16);
        c.Drums(hat, "..x...x...x...x.", 8, 16);
        c.Bass(bass, verse, 8, 16, "xoxoxoxoxoxoxoxo", -1);
        c.Arp(piano, verse, 8, 16, 8, "updown", 1);
        c.Melody(lead, verse, 8, 16, verseTune, "ABAC");

        c.Section("pre-chorus", 24, 8, 0.8);
        c.Drums(kick, "X...X...X...X...", 24, 8);
        // The backbeat lasts six bars instead of eight because the roll takes over on the same
        // track at bar 30. Letting it run to 32 would put both patterns on the snare at once.
        c.Drums(snare, "....X.......X...", 24, 6);
        c.Drums(snare, "x.x.x.x.xxxxxxxx", 30, 2, velocity: 0.85);
        // Bass, pad and brass each receive their own [4, 5] and trailing 2, so a change of harmony
        // here has to be made three times.
        c.Bass(bass, [4, 5], 24, 8, "xoxoxoxoxoxoxoxo", -1, 2);
        c.Chords(pad, [4, 5], 24, 8, "x---------------", 0, 3, 2);
        c.Chords(brass, [4, 5], 24, 8, "x-------x--x--x-", 0, 3, 2);
        c.Riser(riser, 30, 2);

        c.Section("chorus", 32, 16, 1.0);
        c.Drums(kick, "X...X...X...X...", 32, 16);
        c.Drums(snare, "....X.......X...", 32, 16);
        c.Drums(hat, "..x...x...x...x.", 32, 16);
        c.Bass(bass, chorus, 32, 16, "xoxoxoxoxoxoxoxo", -1);
        c.Chords(pad, chorus, 32, 16, "x---------------", 0, 3);
        c.Chords(brass, chorus, 32, 16, "x--x--x---x-----", 0, 3);
        c.Arp(piano, chorus, 32, 16, 16, "up", 1);
        c.Melody(lead, chorus, 32, 16, chorusTune, "ABAC");
        c.Hit(crash, 32, 0, 2);
        // A second crash marks the middle of the chorus, 32 + 8.
        c.Hit(crash, 40, 0, 2);

        c.Section("interlude", 48, 8, 0.6);
        c.Drums(kick, "X...X...X...X...", 48, 8);
        c.Bass(bass, verse, 48, 8, "xoxoxoxoxoxoxoxo", -1);
        c.Chords(brass, verse, 48, 8, "x--x--x---x-----", 0, 3);
        // The form "DC" asks for a D phrase that the verse's "ABAC" does not have, while keeping
        // the verse's style and chords.
        c.Melody(lead, verse, 48, 8, verseTune, "DC");
        c.Riser(riser, 54, 2);

        c.Section("last chorus", 56, 16, 1.0);
        // This section is the chorus moved by 24 bars, with the same patterns and arguments in
        // each call. The two are separate copies, so apply changes to both if they are to stay
        // alike.
        c.Drums(kick, "X...X...X...X...", 56, 16);
        c.Drums(snare, "....X.......X...", 56, 16);
        c.Drums(hat, "..x...x...x...x.", 56, 16);
        c.Bass(bass, chorus, 56, 16, "xoxoxoxoxoxoxoxo", -1);
        c.Chords(pad, chorus, 56, 16, "x---------------", 0, 3);
        c.Chords(brass, chorus, 56, 16, "x--x--x---x-----", 0, 3);
        c.Arp(piano, chorus, 56, 16, 16, "up", 1);
        c.Melody(lead, chorus, 56, 16, chorusTune, "ABAC");
        c.Hit(crash, 56, 0, 2);
        c.Hit(crash, 64, 0, 2);

        c.Section("outro", 72, 12, 0.5);
        // Kick and bass end after eight bars, at 80, where the last crash falls; brass and piano
        // carry on alone through the section's remaining four bars.
        c.Drums(kick, "X...X...X...X...", 72, 8);
        c.Bass(bass, verse, 72, 8, "xoxoxoxoxoxoxoxo", -1);
        c.Chords(brass, verse, 72, 12, "x--x--x---x-----", 0, 3);
        c.Arp(piano, verse, 72, 12, 8, "down", 1);
        c.Hit(crash, 72, 0, 2);
        c.Hit(crash, 80, 0, 2);
        c.Finish(kick, crash, bass, brass, pad, lead);
        return song;
    }
}
