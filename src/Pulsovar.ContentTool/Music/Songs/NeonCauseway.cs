/*
 * Builds a complete 56-bar song as data: Build fills a Song with its info, tempo and length, adds
 * one track per instrument, then has a Composer write notes into those tracks section by section.
 * Bars count from 0, and the six sections run back to back from bars 0, 8, 24, 28, 44 and 48 up to
 * 56. AddTrack returns the track that later composer calls take as their target, which links the
 * two halves. Moving a section means shifting the start bar in each of its calls, the sections
 * after it and Bars.
 */
namespace Pulsovar.ContentTool.Music.Songs;

/// <summary>Synthwave at 104 BPM in A minor: gated snare, rolling eighth bass, a singing saw lead.</summary>
public static class NeonCauseway
{
    public static Song Build()
    {
        // PreviewStart falls on the chorus: at 104 BPM a four-beat bar lasts 240 / 104 = 2.308 s,
        // so bar 28 begins at about 64.6 s. A new tempo or a moved chorus needs a new value here.
        var song = new Song
        {
            Info = new SongInfo
            {
                Number = 0, Title = "Neon Causeway", Slug = "neon-causeway", Style = "synthwave",
                Feat = "Vela Marr", ChartDesigner = "Juno Okafor", PreviewStart = 64.6f, Seed = 1040, Hue = 300,
            },
            Tempo = TempoMap.Constant(104),
            Bars = 56,
            ReverbRoom = 0.8,
        };
        var c = new Composer(song, new Key(57, Scales.Minor), song.Info.Seed);
        var kick = song.AddTrack(new Track("kick", Role.Kick, Presets.Kick(0.8)) { VolumeDb = -2 });
        var snare = song.AddTrack(new Track("snare", Role.Snare, Presets.Snare(180, 0.22)) { VolumeDb = -1, ReverbSend = 0.5 });
        var hat = song.AddTrack(new Track("hat", Role.HatClosed, Presets.ClosedHat()) { VolumeDb = -11, Pan = 0.25 });
        var crash = song.AddTrack(new Track("crash", Role.Cymbal, Presets.Crash()) { VolumeDb = -14, Pan = -0.2, ReverbSend = 0.2 });
        var bass = song.AddTrack(new Track("bass", Role.Bass, Presets.SawBass(200)) { VolumeDb = -7, Duck = 0.3 });
        var pad = song.AddTrack(new Track("pad", Role.Pad, Presets.WarmPad(800)) { VolumeDb = -15, Chorus = 0.8, ReverbSend = 0.4, Duck = 0.4 });
        var arp = song.AddTrack(new Track("arp", Role.Arp, Presets.Pluck(900, 0.22)) { VolumeDb = -10, Pan = -0.3, DelaySend = 0.35 });
        var lead = song.AddTrack(new Track("lead", Role.Lead, Presets.SawLead(1600, 0.22)) { VolumeDb = -9, ReverbSend = 0.35, DelaySend = 0.25 });
        var riser = song.AddTrack(new Track("riser", Role.Riser, Presets.Riser()) { VolumeDb = -12, ReverbSend = 0.3 });

        int[] verse = [1, 6, 3, 7];
        int[] chorus = [6, 4, 1, 7];
        var verseTune = new MelodyStyle(["x---x-x-x---....", "x-x-x---x-------", "....x-x-x-x-x---"], 5, 12, 2, 0.2);
        var chorusTune = new MelodyStyle(["x-x-x-x-x---x-x-", "x---x-x-x-x-x---", "x-xxx-x-x---x---"], 8, 15, 2, 0.3);

        c.Section("intro", 0, 8, 0.3);
        c.Chords(pad, verse, 0, 8, "x---------------", 0, 3);
        c.Arp(arp, verse, 4, 4, 16, "up", 1);
        c.Drums(kick, "X...x...X...x...", 4, 4);

        c.Section("verse", 8, 16, 0.6);
        c.Drums(kick, "X.......X.x.....", 8, 16);
        c.Drums(snare, "....X.......X...", 8, 16);
        c.Drums(hat, "x.o.x.o.x.o.x.o.", 8, 16);
        c.Bass(bass, verse, 8, 16, "x.x.x.x.x.x.x.o.");
        c.Chords(pad, verse, 8, 16, "x---------------", 0, 3);
        c.Melody(lead, verse, 8, 16, verseTune, "ABAC");
        c.Hit(crash, 8, 0, 2);

        c.Section("build", 24, 4, 0.7);
        // Two bars of four hits, then two louder bars of ten hits from bar 24 + 2 = 26, so the
        // rolls meet without overlapping. The riser shares the second half, and both end at bar 28
        // where the chorus starts.
        c.Drums(snare, "x...x...x...x...", 24, 2, velocity: 0.7);
        c.Drums(snare, "x.x.x.x.x.x.xxxx", 26, 2, velocity: 0.85);
        // The pad and the arp each get their own literal [4, 5] and the same trailing 2; change
        // both calls together or their harmony drifts apart.
        c.Chords(pad, [4, 5], 24, 4, "x---------------", 0, 3, 2);
        c.Arp(arp, [4, 5], 24, 4, 16, "updown", 1, 2);
        c.Riser(riser, 26, 2);

        c.Section("chorus", 28, 16, 1.0);
        c.Drums(kick, "X...x...X...x...", 28, 16);
        c.Drums(snare, "....X.......X...", 28, 16);
        c.Drums(hat, "x.x.x.x.x.x.x.x.", 28, 16);
        c.Bass(bass, chorus, 28, 16, "x.x.x.x.o.x.x.x.");
        c.Chords(pad, chorus, 28, 16, "x---------------", 0, 4);
        c.Arp(arp, chorus, 28, 16, 16, "up", 1);
        c.Melody(lead, chorus, 28, 16, chorusTune, "ABAC");
        c.Hit(crash, 28, 0, 2);
        // Bar 36 is the chorus midpoint, 28 + 16 / 2.
        c.Hit(crash, 36, 0, 2);

        c.Section("breakdown", 44, 4, 0.4);
        c.Chords(pad, verse, 44, 4, "x---------------", 0, 3);
        c.Melody(lead, verse, 44, 4, verseTune, "AC");
        c.Riser(riser, 46, 2, 0.4);

        c.Section("finale", 48, 8, 1.0);
        // The finale repeats the chorus drum and bass strings, progression and tune for eight bars
        // but leaves out the arp. The strings are copies, so an edit to the chorus does not reach
        // this section.
        c.Drums(kick, "X...x...X...x...", 48, 8);
        c.Drums(snare, "....X.......X...", 48, 8);
        c.Drums(hat, "x.x.x.x.x.x.x.x.", 48, 8);
        c.Bass(bass, chorus, 48, 8, "x.x.x.x.o.x.x.x.");
        c.Chords(pad, chorus, 48, 8, "x---------------", 0, 4);
        c.Melody(lead, chorus, 48, 8, chorusTune, "ABAC");
        c.Hit(crash, 48, 0, 2);
        c.Finish(kick, crash, bass, pad, lead);
        return song;
    }
}
