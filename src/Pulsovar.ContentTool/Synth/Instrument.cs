namespace Pulsovar.ContentTool.Synth;

/// <summary>One note as the renderer plays it: absolute seconds, pitch as a MIDI number.</summary>
public readonly record struct PlayedNote(double Start, double Duration, double Pitch, double Velocity, int Seed);

public abstract class Instrument
{
    /// <summary>Seconds the sound rings on after the note's duration.</summary>
    public abstract double TailSeconds { get; }

    /// <summary>Gain that brings the last 5 ms of a rendered note to silence, so cut-off tails never click.</summary>
    protected static double EndFade(int sample, int length) => Math.Min(1.0, (length - sample) / 220.0);

    /// <summary>Adds the note into <paramref name="output"/>, whose first sample is the note's start.</summary>
    public abstract void Render(Span<float> output, in PlayedNote note);
}
