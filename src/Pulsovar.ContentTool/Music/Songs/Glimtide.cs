/*
 * Builds a trance score over a tempo map with three steps. Build creates the Song, adds its tracks
 * and drives a Composer through eight sections, 8+12+4+16+8+24+8+8 bars, which add up to Bars.
 * Tempo changes are given in beats while the composer calls use bars, so the two have to be kept
 * in step: the first drop and the climax begin exactly where the tempo rises.
 */
namespace Pulsovar.ContentTool.Music.Songs;

/// <summary>
/// The special song. Trance in C sharp minor that climbs through three tempos (140, 160, 180 BPM),
/// each climb prepared by a riser: supersaw lead, gated pads, rolling bass, bells.
/// </summary>
public static class Glimtide
{
    public static Song Build()
    {
        // Bars 0 to 23 last 41.14 s at 140 BPM and bars 24 to 47 last 36 s at 160, so the climax
        // starts at 77.14 s, where PreviewStart points. The echo is timed from the first tempo, so
        // its 0.321 s has grown to 0.96 of a beat by the 180 BPM part.
        var song = new Song
        {
            Info = new SongInfo
            {
                Number = 7, Title = "Glimtide", Slug = "glimtide", Style = "trance",
                Feat = "Ilvara & Pembrix", ChartDesigner = "Pulsovar Team", PreviewStart = 77.1f, Seed = 1777, Hue = 265,
            },
            Tempo = new TempoMap(new TempoSection(0, 140), new TempoSection(24 * 4, 160), new TempoSection(48 * 4, 180)),
            Bars = 88,
            ReverbRoom = 0.85,
            DelayFeedback = 0.4,
        };
        var c = new Composer(song, new Key(61, Scales.Minor), song.Info.Seed);
        var kick = song.AddTrack(new Track("kick", Role.Kick, Presets.Kick(1.1)) { VolumeDb = -1 });
        var clap = song.AddTrack(new Track("clap", Role.Clap, Presets.Clap()) { VolumeDb = -1, ReverbSend = 0.4 });
        var snare = song.AddTrack(new Track("snare", Role.Snare, Presets.Snare(200, 0.14)) { VolumeDb = -3, ReverbSend = 0.3 });
        var hat = song.AddTrack(new Track("hat", Role.HatOpen, Presets.OpenHat()) { VolumeDb = -12, Pan = 0.2, Duck = 0.4 });
        var tick = song.AddTrack(new Track("tick", Role.HatClosed, Presets.ClosedHat(0.025)) { VolumeDb = -17, Pan = -0.3 });
        var crash = song.AddTrack(new Track("crash", Role.Cymbal, Presets.Crash()) { VolumeDb = -14, ReverbSend = 0.2 });
        var bass = song.AddTrack(new Track("bass", Role.Bass, Presets.SawBass(180, 2.4)) { VolumeDb = -7, Duck = 0.6 });
        var gate = song.AddTrack(new Track("gate", Role.Chord, Presets.Pluck(1600, 0.12)) { VolumeDb = -10, Chorus = 0.8, DelaySend = 0.2, Duck = 0.4 });
        var pad = song.AddTrack(new Track("pad", Role.Pad, Presets.WarmPad(1000, 0.7)) { VolumeDb = -16, Chorus = 1.0, ReverbSend = 0.5, Duck = 0.6 });
        var bell = song.AddTrack(new Track("bell", Role.Arp, Presets.Bell()) { VolumeDb = -15, Pan = 0.35, DelaySend = 0.45, ReverbSend = 0.4 });
        // Synth resolves through the enclosing Pulsovar.ContentTool namespace, so no using
        // directive is needed. Duck is 0.25 here against 0.6 for bass and pad, so the kick dents
        // the melody less.
        var lead = song.AddTrack(new Track("lead", Role.Lead, new Synth.SubtractiveSynth
        {
            Wave = Synth.Waveform.Saw, Unison = 7, DetuneCents = 24, Cutoff = 2600, KeyTrack = 0.4, Resonance = 0.2,
            FilterEnvOctaves = 1.0, AmpEnv = new Synth.Envelope(0.008, 0.5, 0.8, 0.3), VibratoSemitones = 0.1,
        }) { VolumeDb = -10, Chorus = 0.5, ReverbSend = 0.45, DelaySend = 0.3, Duck = 0.25 });
        var riser = song.AddTrack(new Track("riser", Role.Riser, Presets.Riser()) { VolumeDb = -11, ReverbSend = 0.3 });

        int[] prog = [1, 6, 3, 7];
        int[] lift = [6, 7, 1, 1];
        var anthem = new MelodyStyle(["x-x-x-x-x---x-x-", "x---x-x-x-x-x---", "x-x-x---x-x-x-x-"], 8, 15, 2, 0.3);
        var soar = new MelodyStyle(["x-------x---x---", "x---x---x-------", "x-----x-----x---"], 8, 15, 2, 0.25);

        c.Section("intro", 0, 8, 0.3);
        c.Chords(pad, prog, 0, 8, "x---------------", 0, 4, 2);
        c.Arp(bell, prog, 0, 8, 8, "updown", 1, 2, gate: 0.8);

        c.Section("rise", 8, 12, 0.65);
        c.Drums(kick, "X...X...X...X...", 8, 12);
        c.Drums(tick, "x.x.x.x.x.x.x.x.", 8, 12);
        c.Bass(bass, prog, 8, 12, "..x...x...x...x.", -2, 2);
        c.Chords(gate, prog, 12, 8, "x.x.x.x.x.x.x.x.", 0, 3, 2);
        c.Melody(lead, prog, 12, 8, soar, "AB", 2);

        c.Section("build", 20, 4, 0.7);
        // Kick, tick, bass, gate and lead all stop at bar 20, so nothing ducks the pad during the
        // build.
        c.Chords(pad, [4, 5], 20, 4, "x---------------", 0, 4, 2);
        // The roll goes from 4 hits a bar to 12 at bar 22, and ends together with the riser at bar
        // 24, where 160 BPM begins.
        c.Drums(snare, "x...x...x...x...", 20, 2, velocity: 0.7);
        c.Drums(snare, "x.x.x.x.xxxxxxxx", 22, 2, velocity: 0.85);
        c.Riser(riser, 20, 4);

        c.Section("first drop", 24, 16, 0.9);
        c.Drums(kick, "X...X...X...X...", 24, 16);
        c.Drums(clap, "....X.......X...", 24, 16);
        c.Drums(hat, "..x...x...x...x.", 24, 16);
        c.Drums(tick, "xxxxxxxxxxxxxxxx", 24, 16, velocity: 0.6);
        // The bass rests on the first two sixteenths of each beat, which leaves the kick its
        // attack.
        c.Bass(bass, prog, 24, 16, "..xx..xx..xx..xx", -2, 2);
        c.Chords(gate, prog, 24, 16, "x.x.x.x.x.x.x.x.", 0, 3, 2);
        c.Melody(lead, prog, 24, 16, anthem, "ABAC", 2);
        c.Hit(crash, 24, 0, 2);
        c.Hit(crash, 32, 0, 2);

        c.Section("break", 40, 8, 0.4);
        c.Chords(pad, lift, 40, 8, "x---------------", 0, 4, 2);
        c.Arp(bell, lift, 40, 8, 8, "up", 1, 2);
        // The lead covers bars 40 to 43; the riser takes over at 44 and the snare roll joins at
        // 46, both ending at the change to 180 BPM.
        c.Melody(lead, lift, 40, 4, soar, "AC", 2, velocity: 0.7);
        c.Riser(riser, 44, 4);
        c.Drums(snare, "x.x.x.x.xxxxxxxx", 46, 2, velocity: 0.85);

        c.Section("climax", 48, 24, 1.0);
        c.Drums(kick, "X...X...X...X...", 48, 24);
        c.Drums(clap, "....X.......X...", 48, 24);
        c.Drums(hat, "..x...x...x...x.", 48, 24);
        c.Drums(tick, "xxxxxxxxxxxxxxxx", 48, 24, velocity: 0.6);
        c.Bass(bass, lift, 48, 24, "..xx..xx..xx..xx", -2, 2);
        c.Chords(gate, lift, 48, 24, "x.x.x.x.x.x.x.x.", 0, 3, 2);
        c.Chords(pad, lift, 48, 24, "x---------------", 0, 4, 2);
        // The 24-bar melody is split into 16 and 8 bars so the last part can use another phrase
        // plan; the two calls have to meet at bar 64.
        c.Melody(lead, lift, 48, 16, anthem, "ABAC", 2);
        c.Melody(lead, lift, 64, 8, anthem, "DC", 2);
        c.Arp(bell, lift, 56, 16, 16, "up", 2, 2, velocity: 0.5);
        c.Hit(crash, 48, 0, 2);
        c.Hit(crash, 56, 0, 2);
        c.Hit(crash, 64, 0, 2);
        c.Riser(riser, 70, 2, 0.4);

        c.Section("finale", 72, 8, 1.0);
        c.Drums(kick, "X...X...X...X...", 72, 8);
        c.Drums(clap, "....X.......X...", 72, 8);
        // Counting steps from 0, the hits fall on 10, 12 and 14 of 16, and step 12 coincides with
        // the clap.
        c.Drums(snare, "..........x.x.x.", 72, 8, velocity: 0.6);
        c.Drums(hat, "..x...x...x...x.", 72, 8);
        c.Bass(bass, prog, 72, 8, "..xx..xx..xx..xx", -2, 2);
        c.Chords(gate, prog, 72, 8, "x.x.x.x.x.x.x.x.", 0, 3, 2);
        c.Melody(lead, prog, 72, 8, anthem, "ABAC", 2);
        c.Hit(crash, 72, 0, 2);

        c.Section("outro", 80, 8, 0.3);
        // Returns to the intro's pad chords and bell, without drum patterns, the arpeggio now
        // running down instead of up and down.
        c.Chords(pad, prog, 80, 8, "x---------------", 0, 4, 2);
        c.Arp(bell, prog, 80, 8, 8, "down", 1, 2);
        c.Hit(crash, 80, 0, 2);
        c.Finish(kick, crash, bass, pad, lead, bell);
        return song;
    }
}
