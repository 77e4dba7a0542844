/*
 * Builds the 42-bar tutorial song, whose sections are placed by named bar constants. Build sets up
 * the tracks, lays one pad part under the whole song and gives each eight-bar lesson its own lead
 * sound. The hold and mash lessons are written as loops of single hits because their notes need
 * exact lengths, while the others use step patterns. The last section brings the lesson sounds
 * back together.
 */
namespace Pulsovar.ContentTool.Music.Songs;

/// <summary>
/// The tutorial's music at 100 BPM in C major. Each lesson has an instrument that carries it, so the
/// tutorial chart can follow sounds the player hears: the kick for taps, the "swish" cymbal for
/// slides, long organ notes for holds and risers for mash notes.
/// </summary>
public static class TutorialSong
{
    public const string Title = "Tutorial";
    /// <summary>
    /// A two-bar count-in is followed by eight-bar blocks. Many calls in Build pass a literal 8 as
    /// the length, so changing the distance between two constants means changing those too.
    /// </summary>
    public const int TapBar = 2, SlideBar = 10, HoldBar = 18, MashBar = 26, FinaleBar = 34, EndBar = 42;

    public static Song Build()
    {
        var song = new Song
        {
            Info = new SongInfo
            {
                Number = -1, Title = Title, Slug = "tutorial", Style = "tutorial",
                Feat = "Ilvara & Pembrix", ChartDesigner = "Pulsovar Team", PreviewStart = 0, Seed = 1000, Hue = 205,
            },
            Tempo = TempoMap.Constant(100),
            Bars = EndBar,
            ReverbRoom = 0.6,
        };
        var c = new Composer(song, new Key(60, Scales.Major), song.Info.Seed);
        var kick = song.AddTrack(new Track("kick", Role.Kick, Presets.Kick(0.9)) { VolumeDb = -2 });
        var clap = song.AddTrack(new Track("clap", Role.Clap, Presets.Clap()) { VolumeDb = -5, ReverbSend = 0.3 });
        var hat = song.AddTrack(new Track("hat", Role.HatClosed, Presets.ClosedHat()) { VolumeDb = -14, Pan = 0.3 });
        var swish = song.AddTrack(new Track("swish", Role.Cymbal, new Synth.Cymbal(0.7, 6500)) { VolumeDb = -9, ReverbSend = 0.3 });
        var bass = song.AddTrack(new Track("bass", Role.Bass, Presets.SawBass(240, 1.6)) { VolumeDb = -9, Duck = 0.3 });
        var pad = song.AddTrack(new Track("pad", Role.Pad, Presets.GlassPad()) { VolumeDb = -17, Chorus = 0.9, ReverbSend = 0.4 });
        var organ = song.AddTrack(new Track("organ", Role.Lead, Presets.SquareLead(1500)) { VolumeDb = -10, ReverbSend = 0.35 });
        var riser = song.AddTrack(new Track("riser", Role.Riser, Presets.Riser()) { VolumeDb = -9 });

        int[] prog = [1, 5, 6, 4];
        c.Section("count in", 0, TapBar, 0.2);
        c.Chords(pad, prog, 0, EndBar, "x---------------", 0, 3);
        c.Drums(hat, "x...x...x...x...", 0, TapBar);

        c.Section("tap", TapBar, 8, 0.4);
        c.Drums(kick, "X.......X.......", TapBar, 8);
        c.Drums(hat, "..x...x...x...x.", TapBar, 8);
        c.Bass(bass, prog, TapBar, 8, "x-------x-------");

        c.Section("slide", SlideBar, 8, 0.4);
        c.Drums(swish, "X.......X.......", SlideBar, 8);
        c.Drums(hat, "..x...x...x...x.", SlideBar, 8);
        c.Bass(bass, prog, SlideBar, 8, "x-------x-------");

        c.Section("hold", HoldBar, 8, 0.4);
        // One note per bar, three beats long, which leaves a beat of silence before the next one
        // so that each hold has a clear end.
        for (int bar = HoldBar; bar < MashBar; bar++)
        {
            // Adding 7 moves the chord degree up one octave, as a major scale has seven steps.
            // Subtracting HoldBar starts the progression afresh with the lesson.
            int degree = Composer.ChordAt(prog, bar - HoldBar, 1) + 7;
            c.Hit(organ, bar, 0, 3, c.Key.Pitch(degree), 0.85);
        }
        c.Drums(hat, "x...x...x...x...", HoldBar, 8);
        c.Bass(bass, prog, HoldBar, 8, "x-------x-------");

        c.Section("mash", MashBar, 8, 0.5);
        // Each exercise fills two bars, hence the step of 2; the eight bars hold four of them,
        // starting at 26, 28, 30 and 32.
        for (int bar = MashBar; bar < FinaleBar; bar += 2)
        {
            // The clap falls on beat 2 of the next bar, 4 + 2 = 6 beats after the riser starts.
            // The riser lasts 6 - 0.25 = 5.75 beats, so it stops a quarter beat before the clap.
            c.Hit(riser, bar, 0, 4 * 1.5 - 0.25, c.Key.Tonic, 0.6);
            c.Hit(clap, bar + 1, 2, 1);
        }
        c.Drums(hat, "x.x.x.x.x.x.x.x.", MashBar, 8);
        c.Bass(bass, prog, MashBar, 8, "x-------x-------");

        c.Section("all together", FinaleBar, EndBar - FinaleBar, 0.7);
        c.Drums(kick, "X...X...X...X...", FinaleBar, 8);
        c.Drums(swish, "X...............", FinaleBar, 8);
        c.Drums(hat, "..x...x...x...x.", FinaleBar, 8);
        c.Bass(bass, prog, FinaleBar, 8, "x---x---x---x---");
        // Degrees 12 and 11 are chords 5 and 4 raised by the same 7 as in the hold lesson.
        c.Hit(organ, FinaleBar + 2, 0, 3, c.Key.Pitch(12), 0.85);
        c.Hit(organ, FinaleBar + 4, 0, 3, c.Key.Pitch(11), 0.85);
        c.Hit(riser, FinaleBar + 6, 0, 4 * 1.5 - 0.25, c.Key.Tonic, 0.6);
        c.Finish(kick, swish, bass, pad);
        return song;
    }
}
