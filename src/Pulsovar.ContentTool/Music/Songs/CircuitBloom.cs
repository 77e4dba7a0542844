/*
 * Composes one complete house track as data; no audio is produced here. Build creates the Song,
 * registers its tracks, then has a Composer bound to that song write notes into them section by
 * section, and ends with Finish. The five sections run end to end, 8+16+8+16+16 bars, which equals
 * Bars. Bar numbers are literals, so moving a boundary means moving each call that starts or ends
 * there.
 */
namespace Pulsovar.ContentTool.Music.Songs;

/// <summary>House at 124 BPM in F dorian: four-on-the-floor, offbeat bass, organ-like stabs and a piano hook.</summary>
public static class CircuitBloom
{
    public static Song Build()
    {
        // Bar 32 starts at 32 * 4 * 60 / 124 = 61.94 s, so PreviewStart lands on the drop and has
        // to move with the tempo or the layout.
        var song = new Song
        {
            Info = new SongInfo
            {
                Number = 3, Title = "Circuit Bloom", Slug = "circuit-bloom", Style = "house",
                Feat = "Kato Lume", ChartDesigner = "Mika Stroud", PreviewStart = 61.9f, Seed = 1324, Hue = 140,
            },
            Tempo = TempoMap.Constant(124),
            Bars = 64,
            ReverbRoom = 0.55,
        };
        var c = new Composer(song, new Key(53, Scales.Dorian), song.Info.Seed);
        var kick = song.AddTrack(new Track("kick", Role.Kick, Presets.Kick(1.0)) { VolumeDb = -1 });
        var clap = song.AddTrack(new Track("clap", Role.Clap, Presets.Clap()) { VolumeDb = -1, ReverbSend = 0.35 });
        var hat = song.AddTrack(new Track("hat", Role.HatOpen, Presets.OpenHat()) { VolumeDb = -11, Pan = 0.2, Duck = 0.3 });
        var shaker = song.AddTrack(new Track("shaker", Role.HatClosed, Presets.ClosedHat(0.03)) { VolumeDb = -16, Pan = -0.35 });
        var crash = song.AddTrack(new Track("crash", Role.Cymbal, Presets.Crash()) { VolumeDb = -15 });
        // With Duck at 0.5, a full-velocity kick briefly cuts the bass to about 0.52 of its level;
        // the pad, at 0.7, falls to about 0.33.
        var bass = song.AddTrack(new Track("bass", Role.Bass, Presets.SawBass(160, 2.0)) { VolumeDb = -6, Duck = 0.5 });
        var stab = song.AddTrack(new Track("stab", Role.Chord, Presets.Stab()) { VolumeDb = -13, Chorus = 0.5, DelaySend = 0.25, Duck = 0.5 });
        var pad = song.AddTrack(new Track("pad", Role.Pad, Presets.WarmPad(1100, 0.6)) { VolumeDb = -17, Chorus = 0.9, ReverbSend = 0.4, Duck = 0.7 });
        var piano = song.AddTrack(new Track("piano", Role.Lead, Presets.ElectricPiano()) { VolumeDb = -1, ReverbSend = 0.3, DelaySend = 0.15 });
        var riser = song.AddTrack(new Track("riser", Role.Riser, Presets.Riser()) { VolumeDb = -12 });

        int[] groove = [1, 4];
        int[] lift = [6, 7, 1, 4];
        var hook = new MelodyStyle(["x..x..x...x.x...", "x.x...x..x..x...", "..x.x..x..x.x..."], 8, 14, 2, 0.2);

        c.Section("intro", 0, 8, 0.4);
        c.Drums(kick, "X...X...X...X...", 0, 8);
        c.Drums(hat, "..x...x...x...x.", 4, 4);

        c.Section("groove", 8, 16, 0.7);
        c.Drums(kick, "X...X...X...X...", 8, 16);
        c.Drums(clap, "....X.......X...", 8, 16);
        c.Drums(hat, "..x...x...x...x.", 8, 16);
        c.Drums(shaker, "xoxoxoxoxoxoxoxo", 8, 16);
        c.Bass(bass, groove, 8, 16, "..x...x...x..ox.", -1, 2);
        // The stabs wait until bar 16, halfway through the section, so the groove builds in two
        // steps.
        c.Chords(stab, groove, 16, 8, "..x..x....x..x..", 0, 4, 2);
        c.Hit(crash, 8, 0, 2);

        c.Section("break", 24, 8, 0.45);
        c.Chords(pad, lift, 24, 8, "x---------------", 0, 4, 2);
        c.Melody(piano, lift, 24, 8, hook, "AB", 2);
        // No kick plays in the break, so the clap carries the build: 2 hits a bar, then 12 a bar
        // from bar 30.
        c.Drums(clap, "....X.......X...", 28, 2, velocity: 0.7);
        c.Drums(clap, "X.X.X.X.XXXXXXXX", 30, 2, velocity: 0.8);
        c.Riser(riser, 28, 4);

        c.Section("drop", 32, 16, 1.0);
        c.Drums(kick, "X...X...X...X...", 32, 16);
        c.Drums(clap, "....X.......X...", 32, 16);
        c.Drums(hat, "..x...x...x...x.", 32, 16);
        c.Drums(shaker, "xoxoxoxoxoxoxoxo", 32, 16);
        c.Bass(bass, lift, 32, 16, "..x...x...x..ox.", -1, 2);
        c.Chords(stab, lift, 32, 16, "..x..x....x..x..", 0, 4, 2);
        c.Chords(pad, lift, 32, 16, "x---------------", 0, 4, 2);
        c.Melody(piano, lift, 32, 16, hook, "ABAC", 2);
        c.Hit(crash, 32, 0, 2);
        c.Hit(crash, 40, 0, 2);

        c.Section("outro", 48, 16, 0.55);
        // The outro thins out in steps: clap, bass, stabs and piano stop at bar 56, the hat at 60
        // and the kick at 64.
        c.Drums(kick, "X...X...X...X...", 48, 16);
        c.Drums(clap, "....X.......X...", 48, 8);
        c.Drums(hat, "..x...x...x...x.", 48, 12);
        c.Bass(bass, groove, 48, 8, "..x...x...x..ox.", -1, 2);
        c.Chords(stab, groove, 48, 8, "..x..x....x..x..", 0, 4, 2);
        c.Melody(piano, groove, 48, 8, hook, "AC", 2);
        c.Hit(crash, 48, 0, 2);
        c.Finish(kick, crash, bass, stab, pad);
        return song;
    }
}
