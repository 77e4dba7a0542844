/*
 * Produces an 88-bar song built around two drops, each prepared by a riser and a snare roll. Build
 * describes the song, adds the tracks and then writes each section through the Composer, all on a
 * single four-chord progression. Two melody styles divide the lead: the sparse tune for the first
 * half of the first drop and the breakdown, the busier runs for the rest. Sections start at bars
 * 0, 16, 48, 64 and 80, and their parts are tied to these numbers by hand.
 */
namespace Pulsovar.ContentTool.Music.Songs;

/// <summary>Drum and bass at 174 BPM in D minor: two-step breaks, a growling reese bass and airy pads.</summary>
public static class VelocityGarden
{
    public static Song Build()
    {
        // With 240 / 174 = 1.379 s per bar, bar 16 begins at about 22.1 s, so the preview starts
        // on the first drop.
        var song = new Song
        {
            Info = new SongInfo
            {
                Number = 4, Title = "Velocity Garden", Slug = "velocity-garden", Style = "drum and bass",
                Feat = "Ninefold", ChartDesigner = "Tomas Ferrand", PreviewStart = 22.1f, Seed = 1474, Hue = 110, HardGap = 0.18,
            },
            Tempo = TempoMap.Constant(174),
            Bars = 88,
            ReverbRoom = 0.7,
        };
        var c = new Composer(song, new Key(50, Scales.Minor), song.Info.Seed);
        var kick = song.AddTrack(new Track("kick", Role.Kick, Presets.Kick(1.2)) { VolumeDb = -2 });
        var snare = song.AddTrack(new Track("snare", Role.Snare, Presets.Snare(200, 0.15)) { VolumeDb = -1, ReverbSend = 0.25 });
        var hat = song.AddTrack(new Track("hat", Role.HatClosed, Presets.ClosedHat(0.03)) { VolumeDb = -11, Pan = 0.25 });
        var ride = song.AddTrack(new Track("ride", Role.HatOpen, Presets.OpenHat()) { VolumeDb = -17, Pan = -0.3 });
        var crash = song.AddTrack(new Track("crash", Role.Cymbal, Presets.Crash()) { VolumeDb = -14 });
        var bass = song.AddTrack(new Track("bass", Role.Bass, Presets.ReeseBass()) { VolumeDb = -7, Duck = 0.25 });
        var pad = song.AddTrack(new Track("pad", Role.Pad, Presets.WarmPad(1400, 0.8)) { VolumeDb = -17, Chorus = 1.0, ReverbSend = 0.5 });
        var pluck = song.AddTrack(new Track("pluck", Role.Arp, Presets.Pluck(1200, 0.2)) { VolumeDb = -11, Pan = 0.3, DelaySend = 0.4 });
        var lead = song.AddTrack(new Track("lead", Role.Lead, Presets.SawLead(2200, 0.15)) { VolumeDb = -11, ReverbSend = 0.3, DelaySend = 0.3 });
        var riser = song.AddTrack(new Track("riser", Role.Riser, Presets.Riser()) { VolumeDb = -12 });

        int[] prog = [1, 6, 4, 5];
        var tune = new MelodyStyle(["x-------x---x---", "x---x---x-------", "x-----x-----x---"], 8, 14, 2, 0.25);
        var runs = new MelodyStyle(["x-x-x-x-x---x-x-", "x-xx-x-xx-x-x---"], 8, 15, 2, 0.3);

        c.Section("intro", 0, 16, 0.35);
        // The trailing 2 is the chord pace and is the same in every call that takes prog; keep it
        // so, or parts that sound together will change chord at different times.
        c.Chords(pad, prog, 0, 16, "x---------------", 0, 4, 2);
        c.Arp(pluck, prog, 8, 8, 8, "updown", 1, 2);
        // Six bars from bar 8 end at 14, just where the snare roll begins, so the hat drops out
        // for the last two bars before the drop.
        c.Drums(hat, "x.x.x.x.x.x.x.x.", 8, 6);
        c.Riser(riser, 12, 4);
        // The roll grows from four hits in bar 14 to twelve in bar 15, with rising velocity, and
        // ends with the riser at bar 16.
        c.Drums(snare, "x...x...x...x...", 14, 1, velocity: 0.7);
        c.Drums(snare, "x.x.x.x.xxxxxxxx", 15, 1, velocity: 0.8);

        c.Section("drop", 16, 32, 1.0);
        c.Drums(kick, "X.........X.....", 16, 32);
        c.Drums(snare, "....X.......X...", 16, 32);
        c.Drums(hat, "x.x.x.xox.x.x.xo", 16, 32);
        // The ride joins only at bar 32, along with the change from tune to runs and a crash,
        // which splits the 32-bar drop into two halves.
        c.Drums(ride, "..x...x...x...x.", 32, 16);
        c.Bass(bass, prog, 16, 32, "x-------x--.x-x-", -2, 2);
        c.Chords(pad, prog, 16, 32, "x---------------", 0, 3, 2);
        c.Melody(lead, prog, 16, 16, tune, "ABAC", 2);
        c.Melody(lead, prog, 32, 16, runs, "ABAC", 2);
        c.Hit(crash, 16, 0, 2);
        c.Hit(crash, 32, 0, 2);

        c.Section("breakdown", 48, 16, 0.4);
        c.Chords(pad, prog, 48, 16, "x---------------", 0, 4, 2);
        c.Arp(pluck, prog, 48, 16, 16, "up", 1, 2);
        c.Melody(lead, prog, 48, 8, tune, "AB", 2);
        // The same lead-in as before the first drop: riser over four bars, roll in the last two,
        // everything ending at bar 64.
        c.Riser(riser, 60, 4);
        c.Drums(snare, "x...x...x...x...", 62, 1, velocity: 0.7);
        c.Drums(snare, "x.x.x.x.xxxxxxxx", 63, 1, velocity: 0.85);

        c.Section("second drop", 64, 16, 1.0);
        // Compared with the first drop, the kick gains a hit on step 13, counted from 0, and the
        // pluck takes the place of the pad.
        c.Drums(kick, "X.........X..x..", 64, 16);
        c.Drums(snare, "....X.......X...", 64, 16);
        c.Drums(hat, "x.x.x.xox.x.x.xo", 64, 16);
        c.Drums(ride, "..x...x...x...x.", 64, 16);
        c.Bass(bass, prog, 64, 16, "x---x---x--.x-x-", -2, 2);
        c.Arp(pluck, prog, 64, 16, 8, "updown", 1, 2);
        c.Melody(lead, prog, 64, 16, runs, "ABAC", 2);
        c.Hit(crash, 64, 0, 2);
        c.Hit(crash, 72, 0, 2);

        c.Section("outro", 80, 8, 0.3);
        c.Chords(pad, prog, 80, 8, "x---------------", 0, 4, 2);
        c.Drums(hat, "x.x.x.x.x.x.x.x.", 80, 4);
        c.Hit(crash, 80, 0, 2);
        c.Finish(kick, crash, bass, pad);
        return song;
    }
}
