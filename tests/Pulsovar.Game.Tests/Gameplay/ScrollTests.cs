/*
 * Starts a live play through PlayHarness, steps its frames with Run or RunUntil, and reads
 * positions straight from the scene. Z is the distance to the hit line, which lies at 0: seconds
 * left × BPM × 0.01 × high speed. Notes and bar lines hang under one parent for each tempo section
 * in notesParent, and each parent scrolls at its own tempo. Every test owns its play and disposes
 * of it at the end.
 */
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

/// <summary>Placement in tempo containers, scrolling with the music, bar lines and the view fitter.</summary>
public class ScrollTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_note_is_placed_by_its_time_and_reaches_the_hit_line_at_that_time(float highSpeed)
    {
        using var play = PlayHarness.Start("96,192,2000,1,0,0:0:0:0:", frameSeconds: 0.02, settings: new SaveData { highSpeed = highSpeed });
        var note = play.Play.notes[0].obj!;
        // 2.4 is 2 s × 120 BPM × 0.01, before the high speed is applied.
        Assert.Equal(2.4f * highSpeed, note.Transform.Position.Z, 4);
        // The target is 1 ms short of 2 s so that rounding in the summed 0.02 s frames cannot
        // carry the run one frame further, which would put the note 0.024 or more past the line.
        play.RunUntil(2f - 0.001f);
        Assert.Equal(0f, note.Transform.Position.Z, 3);
    }

    [Fact]
    public void Notes_of_a_faster_section_approach_faster_and_each_reaches_the_line_at_its_time()
    {
        // 100 BPM from 0 ms, 200 BPM from 2000 ms
        using var play = PlayHarness.StartChart("""
            [TimingPoints]
            0,600,4,2,0,60,1,0
            2000,300,4,2,0,60,1,0
            [HitObjects]
            96,192,1000,1,0,0:0:0:0:
            96,192,3000,1,0,0:0:0:0:

            """, frameSeconds: 0.02);
        var (slow, fast) = (play.Play.notes[0], play.Play.notes[1]);
        Assert.Equal((100, 200), (slow.bpm, fast.bpm));
        Assert.Equal(2, play.Play.notesParent.Length);
        Assert.Equal("100", play.Play.notesParent[0].Name);
        Assert.Same(play.Play.notesParent[1], fast.obj!.Parent);
        // Both starting positions are taken before any frame runs, so the elapsed time cancels out
        // of the ratio below.
        var before = (slow.obj!.Transform.Position.Z, fast.obj.Transform.Position.Z);
        play.RunUntil(1f - 0.001f);
        Assert.Equal(0f, slow.obj.Transform.Position.Z, 2);
        var moved = (before.Item1 - slow.obj.Transform.Position.Z, before.Item2 - fast.obj.Transform.Position.Z);
        // The 200 BPM parent scrolls at its own speed from the start, not only from 2 s on, so its
        // note covers twice the distance during the first second.
        Assert.Equal(2f, moved.Item2 / moved.Item1, 2);
        play.RunUntil(3f - 0.001f);
        Assert.Equal(0f, fast.obj.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_note_after_two_tempo_changes_rides_the_first_of_them()
    {
        using var play = PlayHarness.StartChart("""
            [TimingPoints]
            0,500,4,2,0,60,1,0
            1000,400,4,2,0,60,1,0
            1500,250,4,2,0,60,1,0
            [HitObjects]
            96,192,2000,1,0,0:0:0:0:

            """);
        var note = play.Play.notes[0];
        // The note lies after both changes, at 1.0 and 1.5 s, yet takes the first: 60000 / 400 =
        // 150 BPM, not the 240 BPM of the second. Its distance is counted at 150 BPM over the
        // whole 2 s.
        Assert.Equal(150, note.bpm);
        Assert.Same(play.Play.notesParent[1], note.obj!.Parent);
        Assert.Equal(2f * 150f * 0.01f, note.obj.Transform.Position.Z, 4);
    }

    [Fact]
    public void Bar_lines_fall_every_four_beats_from_a_section_start_until_the_next_section()
    {
        using var play = PlayHarness.StartChart("""
            [TimingPoints]
            1000,500,4,2,0,60,1,0
            30000,500,4,2,0,60,1,0
            [HitObjects]
            96,192,2000,1,0,0:0:0:0:

            """, musicSeconds: 40);
        // Dividing by 1.2, the units a second at 120 BPM, turns Z back into seconds. Bars are 2 s
        // apart from 3 s to 29 s: none at the section's own start, and the one at 31 s would fall
        // in the next section.
        var bars = play.Play.notesParent[0].Children.Where(c => c.Name == "barLine").Select(c => c.Transform.Position.Z / 1.2f).ToList();
        Assert.Equal(Enumerable.Range(1, 14).Select(i => 1f + 2f * i), bars, new Near());
        // the last section counts its beats over the clip's whole length from its own start
        var later = play.Play.notesParent[1].Children.Count(c => c.Name == "barLine");
        // 40 s at 0.5 s a beat are 80 beats, and every fourth from 4 to 76 gives 19 lines, some of
        // them past the clip's end.
        Assert.Equal(19, later);
    }

    /// <summary>
    /// The taller screen needs 2 × atan(tan 30° × 2340 / 1920), about 70.3 degrees, compared here
    /// to the whole degree.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 60f)]
    [InlineData(1080, 2340, 70.2f)]
    public void The_view_fitter_keeps_the_horizontal_view_of_the_reference_screen(int width, int height, float verticalDegrees)
    {
        using var play = PlayHarness.Start("96,192,2000,1,0,0:0:0:0:");
        var before = play.Play.hitPosScreen[7];
        play.Host.SetScreenSize(width, height);
        play.Run(1);
        Assert.Equal(verticalDegrees, Engine.Camera.main!.fieldOfView, 0);
        // The lanes' screen positions must be worked out again after a resize, as the taller view
        // moves the hit line on screen.
        if (height != 1920) Assert.NotEqual(before, play.Play.hitPosScreen[7]);
        Assert.InRange(play.Play.hitPosScreen[0].X, 0.02f, 0.2f);
        Assert.InRange(play.Play.hitPosScreen[7].X, 0.8f, 0.98f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(960, 960)]
    public void A_window_wider_than_the_reference_keeps_the_reference_view_so_the_hit_line_stays_on_screen(int width, int height)
    {
        using var play = PlayHarness.Start("96,192,2000,1,0,0:0:0:0:");
        play.Host.SetScreenSize(width, height);
        play.Run(1);
        // Keeping the horizontal view at 1280 × 720 would narrow the vertical angle to about 21
        // degrees, so 60 acts as a floor.
        Assert.Equal(60f, Engine.Camera.main!.fieldOfView, 3);
        for (var lane = 0; lane < GameController.LaneCount; lane++)
        {
            Assert.InRange(play.Play.hitPosScreen[lane].Y, 0.05f, 0.95f);
            Assert.InRange(play.Play.hitPosScreen[lane].X, 0f, 1f);
        }
    }

    [Fact]
    public void A_disabled_fitter_puts_back_the_reference_field_of_view()
    {
        using var play = PlayHarness.Start("96,192,2000,1,0,0:0:0:0:");
        var fitter = Engine.Camera.main!.GetComponent<HorizontalFOVFitter>()!;
        // Disabling does not leave the camera alone: the next frame overwrites the 45 set by hand
        // with 60.
        fitter._isDisable = true;
        Engine.Camera.main.fieldOfView = 45f;
        play.Run(1);
        Assert.Equal(60f, Engine.Camera.main.fieldOfView);
    }

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        /// <summary>
        /// Values that compare equal must share a hash, and with a tolerance only a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
