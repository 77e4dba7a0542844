/*
 * Produces the songs, charts, catalogue and other assets under one root folder. BuildSongs makes
 * each song in parallel, optionally renders its music, writes its checked charts and returns a
 * report for each; BuildAll then needs those reports for the manifest, so it has to run second.
 * Text and binary output both end in WriteBytes, while the encoder gets its target from
 * ResourcePath. Workers share the log, so the order of its lines can differ between runs.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Pulsovar.ContentTool.Charts;
using Pulsovar.ContentTool.Music;
using Pulsovar.ContentTool.Output;
using Pulsovar.ContentTool.Synth;

namespace Pulsovar.ContentTool;

/// <summary>What one song came to: the facts the run summary and the catalogue need.</summary>
public sealed record SongReport(SongInfo Info, double Seconds, string Tempo, int[] NoteCounts, int[] Levels);

/// <summary>Writes the whole content folder. Every step is deterministic; independent work runs in parallel.</summary>
public sealed partial class ContentBuilder(string root, bool withAudio, TextWriter log)
{
    public string Root { get; } = root;

    public IReadOnlyList<SongReport> BuildSongs()
    {
        // The tutorial must stay last: its position is how the loop below recognises it.
        var makers = SongLibrary.Catalogue.Append(SongLibrary.Tutorial).ToArray();
        // Songs finish in any order, so reports are stored by index and put back in order after
        // the loop.
        var reports = new ConcurrentDictionary<int, SongReport>();
        Parallel.For(0, makers.Length, i =>
        {
            var song = makers[i]();
            bool tutorial = i == makers.Length - 1;
            if (withAudio) WriteMusic(song);
            reports[i] = tutorial ? WriteTutorialChart(song) : WriteCharts(song);
        });
        var ordered = Enumerable.Range(0, makers.Length).Select(i => reports[i]).ToList();
        // Here i counts the reports left by the filter, so it matches the catalogue only as long
        // as the filter drops nothing but the tutorial at the end.
        var catalogue = ordered.Where(r => r.Info.Number >= 0)
            .Select((r, i) => CatalogueWriter.Entry(SongLibrary.Catalogue[i](), r.Levels));
        WriteText("catalogue.json", CatalogueWriter.Write(catalogue));
        return ordered;
    }

    private void WriteMusic(Song song)
    {
        var clock = Stopwatch.StartNew();
        var (left, right) = SongRenderer.Render(song);
        byte[] wav = WavWriter.EncodeStereo(left, right, Dsp.SampleRate);
        string resource = "Music/" + song.Info.Title;
        ExternalTools.EncodeOgg(wav, ResourcePath(resource, ".ogg"), resource);
        log.WriteLine($"  {resource}: {song.LengthSeconds:F1} s, rendered and encoded in {clock.Elapsed.TotalSeconds:F1} s");
    }

    /// <summary>
    /// A chart that breaks the rules stops the build before it is written, though easier charts of
    /// the same song may already be on disk. Thrown inside Parallel.For, the exception reaches the
    /// caller wrapped in an AggregateException.
    /// </summary>
    private SongReport WriteCharts(Song song)
    {
        var charts = Enumerable.Range(0, 3).Select(d => ChartGenerator.Generate(song, d)).ToArray();
        for (int d = 0; d < 3; d++)
        {
            var problems = ChartRules.Check(charts[d], d);
            if (problems.Count > 0)
                throw new InvalidOperationException($"{song.Info.Title} {Difficulty.Names[d]}: {string.Join("; ", problems.Take(5))}");
            WriteText($"BeatMap/{song.Info.Title}/{d}.osu", OsuChartWriter.Write(song, d, charts[d], Difficulty.Names[d]));
        }
        var levels = LevelRating.Levels(charts);
        return new SongReport(song.Info, song.LengthSeconds, TempoText(song), charts.Select(c => c.Count).ToArray(), levels);
    }

    /// <summary>
    /// Checked against the Normal rules but written as difficulty 0, which gives it an
    /// OverallDifficulty of 5. Its level is fixed at 1 instead of being rated.
    /// </summary>
    private SongReport WriteTutorialChart(Song song)
    {
        var chart = TutorialChart.Build(song);
        var problems = ChartRules.Check(chart, Difficulty.Normal);
        if (problems.Count > 0)
            throw new InvalidOperationException($"tutorial chart: {string.Join("; ", problems.Take(5))}");
        WriteText("BeatMap/Tutorial/0.osu", OsuChartWriter.Write(song, 0, chart, "Tutorial"));
        var timeline = TutorialChart.PanelTimeline(song);
        var json = System.Text.Json.JsonSerializer.Serialize(
            timeline.Select(p => new { panel = p.Panel, resource = $"Tutorial/Panel{p.Panel}", show = p.Show, hide = p.Hide }),
            new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
        // The indented JSON may carry the platform's line ends; they are made '\n' so the file is
        // the same everywhere.
        WriteText("Tutorial/Timeline.json", json.Replace("\r\n", "\n") + "\n");
        return new SongReport(song.Info, song.LengthSeconds, TempoText(song), [chart.Count], [1]);
    }

    /// <summary>
    /// A song that goes from 120 to 140 BPM reads "120/140".
    /// </summary>
    private static string TempoText(Song song) =>
        string.Join("/", song.Tempo.Sections.Select(s => s.Bpm.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// The extension is appended rather than swapped in, so a dot in a song title survives.
    /// </summary>
    public string ResourcePath(string resource, string extension) =>
        Path.Combine(Root, resource.Replace('/', Path.DirectorySeparatorChar) + extension);

    /// <summary>
    /// UTF-8 without a byte order mark, so the first byte of a file is its first character.
    /// </summary>
    public void WriteText(string relativePath, string text) =>
        WriteBytes(relativePath, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// Creates missing folders and replaces an existing file. Parallel workers call it, so two of
    /// them must not be given the same path.
    /// </summary>
    public void WriteBytes(string relativePath, byte[] bytes)
    {
        string path = Path.Combine(Root, relativePath.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
