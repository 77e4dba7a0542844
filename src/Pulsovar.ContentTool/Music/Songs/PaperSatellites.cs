/*
 * Assembles a 72-bar song whose drums are built directly from synth classes instead of the drum
 * presets. Build sets up the Song, registers the tracks, defines two progressions with a melody
 * style for each, and then places the parts by absolute bar number. Progression a with tuneA
 * carries both themes, b with tuneB carries the middle section, and the bridge has chords of its
 * own. The sections follow each other without gaps, so the last one, 64 + 8, has to end at Bars.
 */
using Pulsovar.ContentTool.Synth;

namespace Pulsovar.ContentTool.Music.Songs;

/// <summary>Chiptune at 150 BPM in C major: pulse leads, a hopping triangle bass and noise drums.</summary>
public static class PaperSatellites
{
    public static Song Build()
    {
        // At 150 BPM a four-beat bar takes 240 / 150 = 1.6 s, so a PreviewStart of 25.6 s is the
        // start of bar 16, halfway through the first theme.
        var song = new Song
        {
            Info = new SongInfo
            {
                Number = 1, Title = "Paper Satellites", Slug = "paper-satellites", Style = "chiptune",
                Feat = "Bitwren", ChartDesigner = "Juno Okafor", PreviewStart = 25.6f, Seed = 1150, Hue = 190, HardGap = 0.205,
            },
            Tempo = TempoMap.Constant(150),
            Bars = 72,
            ReverbRoom = 0.3,
            DelayBeats = 0.5,
            DelayFeedback = 0.25,
        };
        var c = new Composer(song, new Key(60, Scales.Major), song.Info.Seed);
        var kick = song.AddTrack(new Track("kick", Role.Kick, new KickDrum(180, 60, 0.02, 0.18, 0.1, 2.5)) { VolumeDb = -4 });
        // The snare, hat and crash are all HiHat voices with metallic off; their first two
        // arguments set them apart, from 0.03 for the short hat to 0.9 for the crash.
        var snare = song.AddTrack(new Track("snare", Role.Snare, new HiHat(0.12, 1800, metallic: false)) { VolumeDb = 0 });
        var hat = song.AddTrack(new Track("hat", Role.HatClosed, new HiHat(0.03, 9000, metallic: false)) { VolumeDb = -9 });
        var crash = song.AddTrack(new Track("crash", Role.Cymbal, new HiHat(0.9, 6000, metallic: false)) { VolumeDb = -15 });
        var bass = song.AddTrack(new Track("bass", Role.Bass, Presets.ChipBass()) { VolumeDb = -5 });
        var harmony = song.AddTrack(new Track("harmony", Role.Arp, Presets.ChipLead(Waveform.Pulse12)) { VolumeDb = -17, Pan = 0.35, DelaySend = 0.2 });
        var lead = song.AddTrack(new Track("lead", Role.Lead, Presets.ChipLead(Waveform.Pulse25)) { VolumeDb = -10, Pan = -0.1, DelaySend = 0.15, ReverbSend = 0.1 });
        // The variable is echoLead but the track is named "lead2" and has Role.Chord, so code that
        // looks tracks up by name or role will not find it as a lead.
        var echoLead = song.AddTrack(new Track("lead2", Role.Chord, Presets.ChipLead(Waveform.Square)) { VolumeDb = -19, Pan = -0.4 });
        var riser = song.AddTrack(new Track("riser", Role.Riser, Presets.Riser()) { VolumeDb = -14 });

        int[] a = [1, 5, 6, 4];
        int[] b = [4, 5, 3, 6];
        var tuneA = new MelodyStyle(["x-x-x-x-x---x-x-", "x-xxx-x-x-x-x---", "x---x-x-xx-xx---"], 8, 15, 2, 0.3);
        var tuneB = new MelodyStyle(["x-x-xxx-x-x-x---", "xxxxx-x-x---x-x-", "x-----x-x-x-x---"], 9, 16, 2, 0.35);

        c.Section("intro", 0, 8, 0.4);
        c.Arp(harmony, a, 0, 8, 16, "up", 1);
        c.Bass(bass, a, 4, 4, "x.o.x.o.x.o.x.o.", -1);
        c.Drums(hat, "x.x.x.x.x.x.x.x.", 4, 4);

        c.Section("theme", 8, 16, 0.8);
        c.Drums(kick, "X.....x.X.......", 8, 16);
        c.Drums(snare, "....X.......X...", 8, 16);
        c.Drums(hat, "x.x.x.x.x.x.x.x.", 8, 16);
        c.Bass(bass, a, 8, 16, "x.o.x.o.x.o.x.o.", -1);
        c.Arp(harmony, a, 8, 16, 8, "updown", 1);
        c.Melody(lead, a, 8, 16, tuneA, "ABAC");
        c.Hit(crash, 8, 0, 2);

        c.Section("second", 24, 16, 0.9);
        c.Drums(kick, "X.....x.X.x.....", 24, 16);
        c.Drums(snare, "....X.......X..o", 24, 16);
        c.Drums(hat, "xxx.xxx.xxx.xxx.", 24, 16);
        c.Bass(bass, b, 24, 16, "x.xox.o.x.xox.o.", -1);
        c.Arp(harmony, b, 24, 16, 16, "down", 1);
        c.Melody(lead, b, 24, 16, tuneB, "ABAC");
        // The second voice takes the same chords, style and form as the lead, with octave -1 and
        // velocity 0.7. Keep the shared arguments of the two calls equal, here and in "theme
        // again", so that they follow one tune.
        c.Melody(echoLead, b, 24, 16, tuneB, "ABAC", octave: -1, velocity: 0.7);
        c.Hit(crash, 24, 0, 2);

        c.Section("bridge", 40, 8, 0.5);
        // The bridge progression is written out twice, for harmony and bass; both copies and the
        // trailing 2 must agree.
        c.Arp(harmony, [6, 4, 1, 5], 40, 8, 16, "random", 1, 2);
        c.Bass(bass, [6, 4, 1, 5], 40, 8, "x-------x-------", -1, 2);
        // The roll and the riser start at bar 46 and last two bars, so they lead straight into the
        // theme at 48.
        c.Drums(snare, "x.x.x.x.xxxxxxxx", 46, 2, velocity: 0.8);
        c.Riser(riser, 46, 2);

        c.Section("theme again", 48, 16, 1.0);
        c.Drums(kick, "X.....x.X.x.....", 48, 16);
        c.Drums(snare, "....X.......X...", 48, 16);
        c.Drums(hat, "x.x.x.x.x.x.x.x.", 48, 16);
        c.Bass(bass, a, 48, 16, "x.xox.o.x.xox.o.", -1);
        c.Arp(harmony, a, 48, 16, 16, "up", 1);
        c.Melody(lead, a, 48, 16, tuneA, "ABAC");
        c.Melody(echoLead, a, 48, 16, tuneA, "ABAC", octave: -1, velocity: 0.7);
        c.Hit(crash, 48, 0, 2);
        c.Hit(crash, 56, 0, 2);

        c.Section("outro", 64, 8, 0.4);
        c.Arp(harmony, a, 64, 8, 8, "up", 1);
        c.Bass(bass, a, 64, 8, "x.......x.......", -1);
        // The lead plays only the first half of the outro; the crash at bar 68 marks where it
        // stops.
        c.Melody(lead, a, 64, 4, tuneA, "AC");
        c.Hit(crash, 68, 0, 2);
        c.Finish(kick, crash, bass, harmony, lead);
        return song;
    }
}
