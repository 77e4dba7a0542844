/*
 * Composes a dubstep score whose two drops use the same basses in opposite order. Build creates
 * the Song and its tracks, then a Composer fills them through sections of 16+16+8+8+16 bars, which
 * make up the 64 in Bars. One bpm constant feeds both the tempo map and the wobble rates, so those
 * follow a tempo change by themselves, while PreviewStart is a fixed number of seconds and does
 * not.
 */
namespace Pulsovar.ContentTool.Music.Songs;

/// <summary>Half-time dubstep at 140 BPM in F sharp minor: tempo-locked wobble bass, heavy snare on three, choir pads.</summary>
public static class GravityWell
{
    public static Song Build()
    {
        const double bpm = 140;
        // Bar 16 starts at 64 * 60 / 140 = 27.43 s, so the preview opens on the first drop.
        var song = new Song
        {
            Info = new SongInfo
            {
                Number = 8, Title = "Gravity Well", Slug = "gravity-well", Style = "dubstep",
                Feat = "Coldwire", ChartDesigner = "Mika Stroud", PreviewStart = 27.4f, Seed = 1840, Hue = 160,
            },
            Tempo = TempoMap.Constant(bpm),
            Bars = 64,
            ReverbRoom = 0.8,
        };
        var c = new Composer(song, new Key(54, Scales.Minor), song.Info.Seed);
        var kick = song.AddTrack(new Track("kick", Role.Kick, Presets.BoomKick()) { VolumeDb = -1 });
        var snare = song.AddTrack(new Track("snare", Role.Snare, Presets.Snare(170, 0.3)) { VolumeDb = -2, ReverbSend = 0.4 });
        var hat = song.AddTrack(new Track("hat", Role.HatClosed, Presets.ClosedHat(0.035)) { VolumeDb = -12, Pan = 0.3 });
        var crash = song.AddTrack(new Track("crash", Role.Cymbal, Presets.Crash()) { VolumeDb = -13 });
        // Dividing bpm by 60 gives beats per second, so this rate is 4.67, two per beat, and the
        // fast version below gets 9.33, four per beat.
        var wobble = song.AddTrack(new Track("wobble", Role.Bass, Presets.WobbleBass(bpm / 60 * 2)) { VolumeDb = -8, Duck = 0.3 });
        var wobbleFast = song.AddTrack(new Track("wobble fast", Role.Bass, Presets.WobbleBass(bpm / 60 * 4)) { VolumeDb = -9, Duck = 0.3 });
        var sub = song.AddTrack(new Track("sub", Role.Bass, Presets.SubBass()) { VolumeDb = -9 });
        // The track name, not the variable, goes into note seeds and song events, so this track
        // appears there as choir.
        var pad = song.AddTrack(new Track("choir", Role.Pad, Presets.GlassPad()) { VolumeDb = -13, Chorus = 1.0, ReverbSend = 0.7 });
        var bell = song.AddTrack(new Track("bell", Role.Arp, Presets.Bell()) { VolumeDb = -14, Pan = -0.3, DelaySend = 0.45, ReverbSend = 0.5 });
        var lead = song.AddTrack(new Track("lead", Role.Lead, Presets.SquareLead(1800)) { VolumeDb = -12, ReverbSend = 0.4, DelaySend = 0.3 });
        var riser = song.AddTrack(new Track("riser", Role.Riser, Presets.Riser()) { VolumeDb = -11 });

        int[] prog = [1, 6, 4, 5];
        var haunting = new MelodyStyle(["x-------x---x---", "x---x-------x---", "x-----x---------"], 8, 13, 2, 0.3);

        c.Section("intro", 0, 16, 0.35);
        c.Chords(pad, prog, 0, 16, "x---------------", 0, 4, 2);
        // The intro adds one layer at a time: bell at bar 4, lead at 8, hat at 10, riser at 12 and
        // snare at 14.
        c.Arp(bell, prog, 4, 12, 4, "updown", 1, 2, gate: 0.9);
        c.Melody(lead, prog, 8, 8, haunting, "AB", 2);
        c.Drums(hat, "x.x.x.x.x.x.x.x.", 10, 2);
        c.Drums(snare, "x...x...x...x...", 14, 1, velocity: 0.7);
        c.Drums(snare, "x.x.x.x.xxxxxxxx", 15, 1, velocity: 0.85);
        c.Riser(riser, 12, 4);

        c.Section("drop", 16, 16, 1.0);
        c.Drums(kick, "X.........X.....", 16, 16);
        c.Drums(snare, "........X.......", 16, 16);
        c.Drums(hat, "x.x.x.x.x.x.x.xx", 16, 16);
        // The two wobbles take turns, changing over at bar 24, while the sub holds for all 16
        // bars. Wobble and sub both have the bass role, and Song.Events keeps an event for each
        // even when they start together.
        c.Bass(wobble, prog, 16, 8, "x-------x---x---", -1, 2);
        c.Bass(wobbleFast, prog, 24, 8, "x---x---x-------", -1, 2);
        c.Bass(sub, prog, 16, 16, "x---------------", -2, 2);
        c.Hit(crash, 16, 0, 2);
        c.Hit(crash, 24, 0, 2);

        c.Section("break", 32, 8, 0.35);
        c.Chords(pad, prog, 32, 8, "x---------------", 0, 4, 2);
        c.Arp(bell, prog, 32, 8, 8, "up", 1, 2);
        c.Melody(lead, prog, 32, 8, haunting, "AC", 2);

        c.Section("build", 40, 8, 0.7);
        // The kick stops at bar 46, which leaves the last two bars to the snare roll: 2 hits a bar
        // at first, 8 from bar 44 and 16 from bar 46.
        c.Drums(kick, "X...X...X...X...", 40, 6);
        c.Drums(snare, "....X.......X...", 40, 4);
        c.Drums(snare, "x.x.x.x.x.x.x.x.", 44, 2, velocity: 0.8);
        c.Drums(snare, "xxxxxxxxxxxxxxxx", 46, 2, velocity: 0.9);
        c.Chords(pad, [4, 5], 40, 8, "x---------------", 0, 4, 2);
        c.Melody(lead, prog, 40, 4, haunting, "D", 2);
        c.Riser(riser, 44, 4);

        c.Section("second drop", 48, 16, 1.0);
        c.Drums(kick, "X.........X..X..", 48, 16);
        c.Drums(snare, "........X.......", 48, 16);
        c.Drums(hat, "x.xxx.x.x.xxx.xx", 48, 16);
        c.Bass(wobbleFast, prog, 48, 8, "x---x---x-x-x---", -1, 2);
        c.Bass(wobble, prog, 56, 8, "x-------x---x---", -1, 2);
        c.Bass(sub, prog, 48, 16, "x---------------", -2, 2);
        // The first drop has no lead; here it joins halfway, an octave up and at reduced velocity
        // over the basses.
        c.Melody(lead, prog, 56, 8, haunting, "AB", 2, octave: 1, velocity: 0.6);
        c.Hit(crash, 48, 0, 2);
        c.Hit(crash, 56, 0, 2);
        c.Finish(kick, crash, sub, pad);
        return song;
    }
}
