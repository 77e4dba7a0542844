/*
 * Composes a slow ballad in which sections differ mainly by which tracks play. Build creates the
 * Song, adds the tracks and has a Composer write the notes through sections of 4+16+16+8+8 bars,
 * filling the 52 in Bars. No track sets Duck, so the kick never lowers another part when the song
 * is rendered.
 */
namespace Pulsovar.ContentTool.Music.Songs;

/// <summary>Ballad at 90 BPM in E flat major: FM electric piano, soft drums, a breathy square lead and bells.</summary>
public static class LowTideLanterns
{
    public static Song Build()
    {
        // Bar 20 starts at 80 * 60 / 90 = 53.33 s, so the preview opens on the chorus. DelayBeats
        // of 1.5 gives an echo of exactly 1 s; the default 0.75 would give 0.5 s.
        var song = new Song
        {
            Info = new SongInfo
            {
                Number = 2, Title = "Low Tide Lanterns", Slug = "low-tide-lanterns", Style = "ballad",
                Feat = "Oriel Sand", ChartDesigner = "Mika Stroud", PreviewStart = 53.3f, Seed = 1290, Hue = 35,
            },
            Tempo = TempoMap.Constant(90),
            Bars = 52,
            ReverbRoom = 0.9,
            ReverbDamping = 0.5,
            DelayBeats = 1.5,
        };
        var c = new Composer(song, new Key(63, Scales.Major), song.Info.Seed);
        var kick = song.AddTrack(new Track("kick", Role.Kick, Presets.BoomKick()) { VolumeDb = -5 });
        var snare = song.AddTrack(new Track("snare", Role.Snare, Presets.Snare(220, 0.25)) { VolumeDb = -6, ReverbSend = 0.7 });
        var hat = song.AddTrack(new Track("hat", Role.HatClosed, Presets.ClosedHat(0.05)) { VolumeDb = -15, Pan = 0.3 });
        var crash = song.AddTrack(new Track("crash", Role.Cymbal, Presets.Crash()) { VolumeDb = -17, ReverbSend = 0.3 });
        var bass = song.AddTrack(new Track("bass", Role.Bass, Presets.SubBass()) { VolumeDb = -6 });
        var keys = song.AddTrack(new Track("keys", Role.Chord, Presets.ElectricPiano()) { VolumeDb = -8, Chorus = 0.5, ReverbSend = 0.35 });
        var pad = song.AddTrack(new Track("pad", Role.Pad, Presets.GlassPad()) { VolumeDb = -18, Chorus = 0.9, ReverbSend = 0.5 });
        var bell = song.AddTrack(new Track("bell", Role.Arp, Presets.Bell()) { VolumeDb = -16, Pan = 0.4, DelaySend = 0.35, ReverbSend = 0.4 });
        var lead = song.AddTrack(new Track("lead", Role.Lead, Presets.SquareLead(1300)) { VolumeDb = -11, ReverbSend = 0.45, DelaySend = 0.2 });
        var riser = song.AddTrack(new Track("riser", Role.Riser, Presets.Riser()) { VolumeDb = -17, ReverbSend = 0.5 });

        int[] verse = [1, 5, 6, 4];
        int[] chorus = [4, 1, 5, 6];
        var verseTune = new MelodyStyle(["x---x-x-x-------", "x-x-x---x---x---", "....x---x-x-x---"], 5, 12, 2, 0.2);
        var chorusTune = new MelodyStyle(["x---x---x-x-x---", "x-x-x-------x-x-", "x-----x-x---x---"], 8, 14, 2, 0.25);

        c.Section("intro", 0, 4, 0.25);
        c.Chords(keys, verse, 0, 4, "x-------x---x---", 0, 4);
        // The bell enters at bar 2, halfway through the intro, then rests until the bridge.
        c.Arp(bell, verse, 2, 2, 4, "up", 2, gate: 0.9);

        c.Section("verse", 4, 16, 0.5);
        c.Chords(keys, verse, 4, 16, "x-------x---x---", 0, 4);
        c.Bass(bass, verse, 4, 16, "x-------x---5---");
        // Drums skip the first four bars of the verse: they start at bar 8 and run 12 bars, up to
        // the chorus at 20.
        c.Drums(kick, "X.........x.....", 8, 12);
        c.Drums(snare, "........X.......", 8, 12);
        c.Drums(hat, "x...x...x...x...", 8, 12);
        c.Melody(lead, verse, 4, 16, verseTune, "ABAC");

        c.Section("chorus", 20, 16, 0.85);
        c.Chords(keys, chorus, 20, 16, "x---x---x---x-x-", 0, 4);
        c.Chords(pad, chorus, 20, 16, "x---------------", 0, 3);
        c.Bass(bass, chorus, 20, 16, "x-----x-x---5---");
        c.Drums(kick, "X.......x.x.....", 20, 16);
        // The snare moves from step 8 of 16 in the verse to steps 4 and 12, and the hat doubles to
        // 8 hits a bar, so the chorus feels faster at the same tempo.
        c.Drums(snare, "....X.......X...", 20, 16);
        c.Drums(hat, "x.x.x.x.x.x.x.x.", 20, 16);
        c.Melody(lead, chorus, 20, 16, chorusTune, "ABAC");
        c.Hit(crash, 20, 0, 3);
        c.Hit(crash, 28, 0, 3);

        c.Section("bridge", 36, 8, 0.4);
        // The same chord list is written out in three calls, so a change of harmony has to be made
        // in pad, bell and bass alike.
        c.Chords(pad, [6, 4, 1, 5], 36, 8, "x---------------", 0, 3);
        c.Arp(bell, [6, 4, 1, 5], 36, 8, 8, "updown", 1);
        c.Bass(bass, [6, 4, 1, 5], 36, 8, "x---------------");
        // The riser fills bars 42 and 43 and ends where the last chorus begins.
        c.Riser(riser, 42, 2, 0.45);

        // The patterns repeat the chorus at half its length; the higher energy, 1.0 against 0.85,
        // is what sets this section apart for the charts.
        c.Section("last chorus", 44, 8, 1.0);
        c.Chords(keys, chorus, 44, 8, "x---x---x---x-x-", 0, 4);
        c.Chords(pad, chorus, 44, 8, "x---------------", 0, 3);
        c.Bass(bass, chorus, 44, 8, "x-----x-x---5---");
        c.Drums(kick, "X.......x.x.....", 44, 8);
        c.Drums(snare, "....X.......X...", 44, 8);
        c.Drums(hat, "x.x.x.x.x.x.x.x.", 44, 8);
        c.Melody(lead, chorus, 44, 8, chorusTune, "ABAC");
        c.Hit(crash, 44, 0, 3);
        c.Finish(kick, crash, bass, keys, pad);
        return song;
    }
}
