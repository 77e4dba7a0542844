using Pulsovar.ContentTool.Synth;

namespace Pulsovar.ContentTool.Music;

/// <summary>What a track plays, as the chart generator sees it.</summary>
public enum Role { Kick, Snare, Clap, HatClosed, HatOpen, Cymbal, Percussion, Bass, Chord, Pad, Lead, Arp, Riser }

/// <summary>One note of the score, in beats.</summary>
public readonly record struct NoteEvent(double Beat, double Length, double Pitch, double Velocity);

public sealed class Track(string name, Role role, Instrument instrument)
{
    public string Name { get; } = name;
    public Role Role { get; } = role;
    public Instrument Instrument { get; } = instrument;
    public double VolumeDb { get; init; }
    public double Pan { get; init; }
    public double ReverbSend { get; init; }
    public double DelaySend { get; init; }
    public double Chorus { get; init; }
    /// <summary>How far the kick pumps this track down (0 none, 1 to silence).</summary>
    public double Duck { get; init; }
    public List<NoteEvent> Events { get; } = [];

    public void Add(double beat, double length, double pitch, double velocity = 1.0) =>
        Events.Add(new NoteEvent(beat, length, pitch, velocity));
}

/// <summary>A named stretch of the song, used for the arrangement and for the chart's intensity.</summary>
public readonly record struct Section(string Name, int StartBar, int Bars, double Energy);

/// <summary>An onset that can be heard in the song, in seconds, with the track that plays it.</summary>
public readonly record struct SongEvent(double Time, double Duration, Role Role, double Pitch, double Velocity, string Track);

public sealed class Song
{
    public required SongInfo Info { get; init; }
    public required TempoMap Tempo { get; init; }
    public required int Bars { get; init; }
    public int BeatsPerBar { get; init; } = 4;
    public List<Track> Tracks { get; } = [];
    public List<Section> Sections { get; } = [];
    public double ReverbRoom { get; init; } = 0.6;
    public double ReverbDamping { get; init; } = 0.35;
    /// <summary>Delay time of the echo bus in beats of the first tempo (a dotted eighth by default).</summary>
    public double DelayBeats { get; init; } = 0.75;
    public double DelayFeedback { get; init; } = 0.35;

    public double EndBeat => Bars * BeatsPerBar;
    /// <summary>The music plus the closing hit's ring-out.</summary>
    public double LengthSeconds => Tempo.SecondsAt(EndBeat) + 3.0;

    public Track AddTrack(Track track)
    {
        Tracks.Add(track);
        return track;
    }

    /// <summary>Every onset of the song in time order: what the charts are made from.</summary>
    public IReadOnlyList<SongEvent> Events()
    {
        var events = new List<SongEvent>();
        foreach (var track in Tracks)
        {
            foreach (var e in track.Events)
            {
                double start = Tempo.SecondsAt(e.Beat);
                double end = Tempo.SecondsAt(e.Beat + e.Length);
                events.Add(new SongEvent(start, end - start, track.Role, e.Pitch, e.Velocity, track.Name));
            }
        }
        events.Sort((a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : string.CompareOrdinal(a.Track, b.Track));
        return events;
    }
}

/// <summary>The catalogue facts of a song.</summary>
public sealed record SongInfo
{
    public required int Number { get; init; }
    public required string Title { get; init; }
    public required string Slug { get; init; }
    public required string Style { get; init; }
    public required string Feat { get; init; }
    public required string ChartDesigner { get; init; }
    public required double PreviewStart { get; init; }
    public required int Seed { get; init; }
    /// <summary>Hue (0-360) that tints the song's artwork.</summary>
    public double Hue { get; init; } = 200;
    /// <summary>Least time between notes of the Hard chart; the grid of fast songs needs a wider one.</summary>
    public double HardGap { get; init; } = 0.15;
    public string Artwork => Title;
}
