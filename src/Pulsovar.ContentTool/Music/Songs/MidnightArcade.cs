/*
 * Composes a future funk score built around a chorus that is heard twice. Build creates the Song
 * and its tracks, then a Composer writes sections of 4+16+16+8+16 bars, which fill the 60 in Bars.
 * The last chorus is written out again rather than shared, so a change to one chorus has to be
 * repeated in the other if they are to stay alike.
 */
namespace Pulsovar.ContentTool.Music.Songs;

/// <summary>Future funk at 116 BPM in B flat major: slap-octave bass, seventh-chord keys and a bright square lead.</summary>
public static class MidnightArcade
{
    public static Song Build()
    {
        // Bar 20 starts at 80 * 60 / 116 = 41.38 s, so the preview opens on the first chorus.
        var song = new Song
        {
            Info = new SongInfo
            {
                Number = 5, Title = "Midnight Arcade", Slug = "midnight-arcade", Style = "future funk",
                Feat = "Sola Kite", ChartDesigner = "Tomas Ferrand", PreviewStart = 41.4f, Seed = 1516, Hue = 330,
            },
            Tempo = TempoMap.Constant(116),
            Bars = 60,
            ReverbRoom = 0.5,
        };
        var c = new Composer(song, new Key(58, Scales.Major), song.Info.Seed);
        var kick = song.AddTrack(new Track("kick", Role.Kick, Presets.Kick(0.9)) { VolumeDb = -2 });
        var snare = song.AddTrack(new Track("snare", Role.Snare, Presets.Snare(210, 0.16)) { VolumeDb = -1, ReverbSend = 0.25 });
        // The clap doubles the snare in the choruses but sits 9 dB lower. Song.Events reports both
        // hits, and at equal times the track name decides, so clap comes before snare.
        var clap = song.AddTrack(new Track("clap", Role.Clap, Presets.Clap()) { VolumeDb = -10, ReverbSend = 0.3 });
        var hat = song.AddTrack(new Track("hat", Role.HatClosed, Presets.ClosedHat(0.035)) { VolumeDb = -11, Pan = 0.3 });
        var crash = song.AddTrack(new Track("crash", Role.Cymbal, Presets.Crash()) { VolumeDb = -15 });
        var bass = song.AddTrack(new Track("bass", Role.Bass, Presets.SawBass(300, 2.2)) { VolumeDb = -6, Duck = 0.25 });
        var keys = song.AddTrack(new Track("keys", Role.Chord, Presets.ElectricPiano()) { VolumeDb = -9, Chorus = 0.6, ReverbSend = 0.2, Duck = 0.3 });
        var pad = song.AddTrack(new Track("strings", Role.Pad, Presets.WarmPad(1600, 0.3)) { VolumeDb = -18, Chorus = 0.8, ReverbSend = 0.4, Duck = 0.5 });
        var lead = song.AddTrack(new Track("lead", Role.Lead, Presets.SquareLead(2600)) { VolumeDb = -10, ReverbSend = 0.25, DelaySend = 0.25 });
        var riser = song.AddTrack(new Track("riser", Role.Riser, Presets.Riser()) { VolumeDb = -13 });

        int[] verse = [2, 5, 1, 6];
        int[] chorus = [4, 5, 3, 6];
        var verseTune = new MelodyStyle(["x.x.x...x.x.x...", "..x.x.x.x---....", "x...x.x...x.x.x."], 5, 12, 2, 0.25);
        var chorusTune = new MelodyStyle(["x.x.x.x.x---x.x.", "x---x.x.x.x.x---", "x.xxx.x.x...x..."], 8, 15, 2, 0.3);

        c.Section("intro", 0, 4, 0.4);
        c.Chords(keys, verse, 0, 4, "x..x..x...x..x..", 0, 4);
        c.Drums(hat, "x.x.x.x.x.x.x.x.", 2, 2);

        c.Section("verse", 4, 16, 0.7);
        // Kicks fall on steps 0, 7 and 10 of 16 here, so the ducked bass and keys dip unevenly;
        // the chorus kick makes the pumping regular.
        c.Drums(kick, "X......x..X.....", 4, 16);
        c.Drums(snare, "....X..o....X...", 4, 16);
        c.Drums(hat, "x.xox.xox.xox.xo", 4, 16);
        c.Bass(bass, verse, 4, 16, "x..o.x.ox..o.x.o", -1);
        c.Chords(keys, verse, 4, 16, "x..x..x...x..x..", 0, 4);
        c.Melody(lead, verse, 4, 16, verseTune, "ABAC");
        c.Hit(crash, 4, 0, 2);

        c.Section("chorus", 20, 16, 1.0);
        c.Drums(kick, "X...X...X...X...", 20, 16);
        c.Drums(snare, "....X.......X...", 20, 16);
        c.Drums(clap, "....X.......X...", 20, 16);
        c.Drums(hat, "xxxxxxxxxxxxxxxx", 20, 16, velocity: 0.7);
        c.Bass(bass, chorus, 20, 16, "x.oxx.o.x.oxx.o.", -1);
        // The chords fall halfway between kicks, 0.26 s after each one. By then the duck curve has
        // decayed to about 0.1, so with Duck at 0.3 the keys lose about 3 percent of their level.
        c.Chords(keys, chorus, 20, 16, "..x...x...x...x.", 0, 4);
        c.Chords(pad, chorus, 20, 16, "x---------------", 1, 3);
        c.Melody(lead, chorus, 20, 16, chorusTune, "ABAC");
        c.Hit(crash, 20, 0, 2);
        c.Hit(crash, 28, 0, 2);

        c.Section("bridge", 36, 8, 0.5);
        // This chord list appears in four calls, keys, strings, bass and lead, which have to be
        // changed together. No kick plays in the bridge, so these tracks hold their full level.
        c.Chords(keys, [6, 4, 2, 5], 36, 8, "x-------x-------", 0, 4);
        c.Chords(pad, [6, 4, 2, 5], 36, 8, "x---------------", 1, 3);
        c.Bass(bass, [6, 4, 2, 5], 36, 6, "x-------x-------", -1);
        c.Melody(lead, [6, 4, 2, 5], 36, 6, verseTune, "DA");
        // Bass and lead end at bar 42, which clears two bars for the snare roll and the riser into
        // the last chorus at 44.
        c.Drums(snare, "x.x.x.x.xxxxxxxx", 42, 2, velocity: 0.8);
        c.Riser(riser, 42, 2);

        c.Section("last chorus", 44, 16, 1.0);
        c.Drums(kick, "X...X...X...X...", 44, 16);
        c.Drums(snare, "....X.......X...", 44, 16);
        c.Drums(clap, "....X.......X...", 44, 16);
        c.Drums(hat, "xxxxxxxxxxxxxxxx", 44, 16, velocity: 0.7);
        c.Bass(bass, chorus, 44, 16, "x.oxx.o.x.oxx.o.", -1);
        c.Chords(keys, chorus, 44, 16, "..x...x...x...x.", 0, 4);
        c.Chords(pad, chorus, 44, 16, "x---------------", 1, 3);
        c.Melody(lead, chorus, 44, 16, chorusTune, "ABAC");
        // The crashes keep their places from the first chorus, moved by 24 bars: 20 becomes 44 and
        // 28 becomes 52.
        c.Hit(crash, 44, 0, 2);
        c.Hit(crash, 52, 0, 2);
        c.Finish(kick, crash, bass, keys, pad, lead);
        return song;
    }
}
