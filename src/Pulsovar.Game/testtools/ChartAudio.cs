using Pulsovar.Engine;

namespace Pulsovar.Game.TestTools;

/// <summary>The song file that a chart names in its "AudioFilename:" line, looked for beside the chart.</summary>
public static class ChartAudio
{
    /// <summary>The file, or none with a log line when the chart names none or it is not beside the chart.</summary>
    public static string? Find(string chartPath)
    {
        var chart = TestChart.Read(TestChart.ReadFile(chartPath));
        if (chart.audioFilename.Length == 0)
        {
            Log.Write("the chart names no AudioFilename: " + chartPath);
            return null;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(chartPath)) ?? ".";
        var name = chart.audioFilename;
        // Only a file in the chart's own folder: the name comes from the chart, which anyone may have written.
        if (name != Path.GetFileName(name) || name is "." or "..")
        {
            Log.Write("AudioFilename is not a file beside the chart: " + name);
            return null;
        }
        var file = Path.Combine(folder, name);
        if (File.Exists(file)) return file;
        Log.Write("chart's audio missing: " + file);
        return null;
    }
}
