/*
 * Tests the content tool's pipeline on small inputs: composing, rendering, limiting, tempo
 * conversion, chart writing, chart rules and level rating. ShortSong builds a new four-bar song on
 * each call, which the render, chart and timing tests use in place of a full one. Written charts
 * are read back with the game's ChartReader, so writer and reader are held to the same format. The
 * remaining tests feed hand-made notes or samples straight to the class under test.
 */
using Pulsovar.ContentTool.Charts;
using Pulsovar.ContentTool.Music;
using Pulsovar.ContentTool.Output;
using Pulsovar.ContentTool.Synth;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.ContentTool.Tests;

public class GeneratorTests
{
    /// <summary>Four bars with every kind of instrument the songs use, small enough to render in a test.</summary>
    private static Song ShortSong()
    {
        // Each call builds a separate Song with fixed seeds, so two results can only agree if
        // composing itself is repeatable. The tempo changes at beat 8, which is 8 * 60 / 120 = 4
        // seconds in.
        var song = new Song
        {
            Info = new SongInfo
            {
                Number = 0, Title = "Test Tune", Slug = "test-tune", Style = "synthwave", Feat = "", ChartDesigner = "test",
                PreviewStart = 0, Seed = 42,
            },
            Tempo = new TempoMap(new TempoSection(0, 120), new TempoSection(8, 150)),
            Bars = 4,
        };
        // The composer writes into the tracks added to this song, so each track is created before
        // the call that fills it.
        var c = new Composer(song, new Key(57, Scales.Minor), 42);
        var kick = song.AddTrack(new Track("kick", Role.Kick, Presets.Kick()));
        var hat = song.AddTrack(new Track("hat", Role.HatClosed, Presets.ClosedHat()));
        var bass = song.AddTrack(new Track("bass", Role.Bass, Presets.ReeseBass()) { Duck = 0.5 });
        var pad = song.AddTrack(new Track("pad", Role.Pad, Presets.WarmPad()) { Chorus = 0.8, ReverbSend = 0.4 });
        var lead = song.AddTrack(new Track("lead", Role.Lead, Presets.SawLead()) { DelaySend = 0.3 });
        var keys = song.AddTrack(new Track("keys", Role.Chord, Presets.ElectricPiano()));
        var riser = song.AddTrack(new Track("riser", Role.Riser, Presets.Riser()));
        int[] progression = [1, 6, 3, 7];
        c.Section("all", 0, 4, 1.0);
        c.Drums(kick, "X...X...X...X...", 0, 4);
        c.Drums(hat, "..x...x...x...x.", 0, 4);
        c.Bass(bass, progression, 0, 4, "x.x.x.x.x.x.x.o.");
        c.Chords(pad, progression, 0, 4, "x---------------");
        c.Chords(keys, progression, 0, 4, "x..x..x...x..x..", 0, 4);
        c.Melody(lead, progression, 0, 4, new MelodyStyle(["x-x-x-x-x---x-x-"], 8, 15), "AB");
        c.Riser(riser, 2, 2);
        return song;
    }

    [Fact]
    public void Synthesiser_gives_the_same_bytes_twice()
    {
        // Composes and renders twice from scratch, so leftover state or unseeded randomness in
        // either stage would show as different bytes.
        var (l1, r1) = SongRenderer.Render(ShortSong());
        var (l2, r2) = SongRenderer.Render(ShortSong());
        Assert.Equal(WavWriter.EncodeStereo(l1, r1, Dsp.SampleRate), WavWriter.EncodeStereo(l2, r2, Dsp.SampleRate));
        // Two silent renders would also be equal, so the mix must be shown to contain sound.
        Assert.True(l1.Max(Math.Abs) > 0.2f, "the mix is audible");
    }

    [Fact]
    public void Chart_generator_gives_the_same_chart_twice()
    {
        for (int d = 0; d < 3; d++)
        {
            // The song handed to the writer and the one handed to the generator are separate
            // instances, so neither step can lean on changes the other made.
            string first = OsuChartWriter.Write(ShortSong(), d, ChartGenerator.Generate(ShortSong(), d), "x");
            string second = OsuChartWriter.Write(ShortSong(), d, ChartGenerator.Generate(ShortSong(), d), "x");
            Assert.Equal(first, second);
        }
    }

    [Fact]
    public void Mix_never_passes_the_ceiling()
    {
        var (left, right) = SongRenderer.Render(ShortSong(), loudnessDb: -3);
        // The small allowance covers rounding when the ceiling is converted to float.
        Assert.True(left.Concat(right).Max(Math.Abs) <= (float)SongRenderer.Ceiling + 1e-6f);
    }

    [Fact]
    public void Limiter_turns_a_loud_burst_down_before_it_arrives()
    {
        var left = new float[44100];
        var right = new float[44100];
        // The burst peaks near 3.0, over four times the ceiling of 0.7, and follows a steady level
        // of 0.3 that needs no limiting.
        for (int i = 20000; i < 22000; i++) left[i] = right[i] = (float)(3.0 * Math.Sin(i * 0.05));
        for (int i = 0; i < 20000; i++) left[i] = right[i] = 0.3f;
        Limiter.Apply(left, right, 0.7);
        // No tolerance here: the gain must already be down at the burst's first loud sample, not
        // catch up after it.
        Assert.True(left.Max(Math.Abs) <= 0.7f);
        // Sample 1000 is 19000 samples ahead of the burst, about 0.43 s, so the gain there must
        // still be untouched.
        Assert.Equal(0.3f, left[1000], 3);
        Assert.True(left[20000..22000].Max(Math.Abs) > 0.6f, "the burst is limited, not muted");
    }

    [Fact]
    public void Tempo_map_converts_beats_to_seconds_across_tempo_changes()
    {
        var map = new TempoMap(new TempoSection(0, 140), new TempoSection(96, 160), new TempoSection(192, 180));
        // Section starts are in beats. Beat 202 lies 10 beats into the third section: 41.143 s at
        // 140, plus 36 s at 160, plus 3.333 s at 180, about 80.476 s.
        Assert.Equal(96 * 60.0 / 140, map.SecondsAt(96), 9);
        Assert.Equal(96 * 60.0 / 140 + 96 * 60.0 / 160 + 10 * 60.0 / 180, map.SecondsAt(202), 9);
        // The beats cover the start, the inside of each section and the exact boundary at 96;
        // converting to seconds and back must return the same beat.
        foreach (double beat in new[] { 0.0, 50.5, 96.0, 150.25, 250.0 })
            Assert.Equal(beat, map.BeatAt(map.SecondsAt(beat)), 9);
    }

    /// <summary>
    /// The first field is 32 + 64 * lane, so lane 3 gives 224 and lane 7 gives 480. Hold and mash
    /// share type 128 and differ only in the next field, 0 or 2; their end time stands before the
    /// first colon.
    /// </summary>
    [Theory]
    [InlineData(NoteKind.Tap, 3, 1500, 0, "224,192,1500,1,0,0:0:0:0:")]
    [InlineData(NoteKind.Hold, 0, 2000, 2600, "32,192,2000,128,0,2600:0:0:0:0:")]
    [InlineData(NoteKind.Mash, 7, 2000, 3600, "480,192,2000,128,2,3600:0:0:0:0:")]
    public void Hit_objects_are_written_as_the_game_reads_them(NoteKind kind, int lane, int time, int end, string line)
    {
        var note = new ChartNote(time, end, lane, kind);
        Assert.Equal(line, OsuChartWriter.HitObject(note));

        // The smallest chart around the line: one timing point of 500 ms per beat, which is 120
        // BPM.
        var chart = ChartReader.Parse($"[TimingPoints]\n0,500,4,1,0,60,1,0\n\n[HitObjects]\n{line}\n", 0f);
        Assert.NotNull(chart);
        var read = Assert.Single(chart.Notes);
        Assert.Equal(lane, read.lane);
        Assert.Equal(time / 1000f, read.time);
        Assert.Equal(kind switch { NoteKind.Hold => NoteType.Hold, NoteKind.Mash => NoteType.Mash, _ => NoteType.Tap }, read.type);
        // A tap carries no end time in its line, so there is nothing to compare.
        if (kind != NoteKind.Tap) Assert.Equal(end / 1000f, read.timeEnd);
    }

    [Fact]
    public void Written_chart_carries_one_uninherited_timing_point_per_tempo()
    {
        var song = ShortSong();
        var chart = ChartReader.Parse(OsuChartWriter.Write(song, 1, [new ChartNote(1500, 0, 2, NoteKind.Tap)], "Normal"), 0f);
        Assert.NotNull(chart);
        Assert.Equal([120f, 150f], chart.Bpm);
        // The second tempo begins at beat 8, and 8 beats of 500 ms make 4000 ms.
        Assert.Equal([0f, 4000f], chart.Offset);
    }

    /// <summary>
    /// Each row holds part of the expected message, the notes and the difficulty. In the first, the
    /// tap comes 50 ms after the hold ends, too soon for the lane's 100 ms rest; in the second, the
    /// mash lasts only 900 ms.
    /// </summary>
    public static TheoryData<string, ChartNote[], int> BrokenCharts => new()
    {
        { "still busy", [new(1000, 2000, 3, NoteKind.Hold), new(2050, 0, 3, NoteKind.Tap)], 1 },
        { "shorter than 1 s", [new(1000, 1900, 3, NoteKind.Mash)], 1 },
        { "Easy allows only", [new(1000, 0, 0, NoteKind.Tap)], 0 },
        { "before previous", [new(2000, 0, 2, NoteKind.Tap), new(1000, 0, 3, NoteKind.Tap)], 2 },
        { "chord of 3", [new(1000, 0, 1, NoteKind.Tap), new(1000, 0, 2, NoteKind.Tap), new(1000, 0, 3, NoteKind.Tap)], 1 },
        { "no notes", [], 2 },
    };

    [Theory]
    [MemberData(nameof(BrokenCharts))]
    public void Chart_rules_catch_unplayable_charts(string problem, ChartNote[] notes, int difficulty)
    {
        // Looks for one matching problem and ignores others, so a row may break more than one
        // rule.
        Assert.Contains(ChartRules.Check(notes, difficulty), p => p.Contains(problem));
    }

    [Fact]
    public void Chart_rules_accept_a_note_just_after_a_hold_has_rested()
    {
        // The exact boundary: a hold ending at 2000 leaves its lane free at 2100. The second note
        // at 2100 makes a chord of two with an outer lane, both allowed on this difficulty.
        ChartNote[] notes = [new(1000, 2000, 3, NoteKind.Hold), new(2100, 0, 3, NoteKind.Tap), new(2100, 0, 0, NoteKind.Tap)];
        Assert.Empty(ChartRules.Check(notes, 1));
    }

    /// <summary>
    /// Equal levels are pushed up, 5/5/5 to 5/6/7. Near the top there is no room above 15, so the
    /// lower ones move down instead: 14/15/15 becomes 13/14/15.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 8, 12 }, new[] { 3, 8, 12 })]
    [InlineData(new[] { 5, 5, 5 }, new[] { 5, 6, 7 })]
    [InlineData(new[] { 14, 15, 15 }, new[] { 13, 14, 15 })]
    public void Levels_grow_strictly_and_stay_within_15(int[] raw, int[] expected)
    {
        var charts = raw.Select(level => (IReadOnlyList<ChartNote>)NotesForLevel(level)).ToArray();
        // Confirms the built charts rate at the raw levels first, so a failure in the next line
        // points to Levels and not to the test data.
        Assert.Equal(raw, charts.Select(LevelRating.Level));
        Assert.Equal(expected, LevelRating.Levels(charts));
    }

    /// <summary>Evenly spaced taps whose density rates at the given level.</summary>
    private static List<ChartNote> NotesForLevel(int level)
    {
        // Tries rising densities over a fixed 100 seconds and returns the first that fits. At 20
        // per ten seconds this is 200 taps, 500 ms apart, cycling through lanes 1 to 6.
        // Multiplying before dividing keeps rounding from adding up along the chart.
        for (int perTenSeconds = 1; perTenSeconds < 400; perTenSeconds++)
        {
            var notes = Enumerable.Range(0, perTenSeconds * 10).Select(k => new ChartNote(k * 10000 / perTenSeconds, 0, 1 + k % 6, NoteKind.Tap)).ToList();
            if (LevelRating.Level(notes) == level) return notes;
        }
        throw new InvalidOperationException($"no density rates at level {level}");
    }

    [Fact]
    public void Missing_programs_are_named_with_how_to_get_them()
    {
        var missing = ExternalTools.FindMissing(["pulsovar-no-such-program"]);
        Assert.Equal("missing program: pulsovar-no-such-program", Assert.Single(missing));
        // Expects the encoder to be found, so this test needs it installed on the machine that
        // runs it.
        Assert.Empty(ExternalTools.FindMissing([ExternalTools.OggEncoder]));
    }
}
