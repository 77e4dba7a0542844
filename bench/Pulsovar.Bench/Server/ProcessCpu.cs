using System.Globalization;

namespace Pulsovar.Bench.Server;

/// <summary>CPU time (user + system) of processes, read from /proc; zero where /proc is missing.</summary>
internal static class ProcessCpu
{
    // The kernel's clock tick for /proc times; 100 on every Linux this runs on.
    private const double TicksPerSecond = 100;

    /// <summary>The CPU seconds one process has used so far, or null when it is gone or unreadable.</summary>
    public static double? Seconds(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The command name (field 2) is in parentheses and may hold spaces: count fields after it.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var user = long.Parse(fields[11], CultureInfo.InvariantCulture);
            var system = long.Parse(fields[12], CultureInfo.InvariantCulture);
            return (user + system) / TicksPerSecond;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>A process and all of its descendants (a "dotnet run" and the server it started, say).</summary>
    public static IReadOnlyList<int> Tree(int root)
    {
        var all = new List<int> { root };
        for (var i = 0; i < all.Count; i++)
        {
            try
            {
                foreach (var task in Directory.EnumerateDirectories($"/proc/{all[i]}/task"))
                {
                    var children = File.ReadAllText(Path.Combine(task, "children"));
                    foreach (var c in children.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                        if (int.TryParse(c, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && !all.Contains(pid)) all.Add(pid);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return all;
    }

    /// <summary>CPU seconds of each process, for the difference of two snapshots.</summary>
    public static Dictionary<int, double> Snapshot(IEnumerable<int> pids)
    {
        var d = new Dictionary<int, double>();
        foreach (var pid in pids)
            if (Seconds(pid) is { } s) d[pid] = s;
        return d;
    }

    /// <summary>CPU spent between two snapshots; a process first seen in the later one counts whole.</summary>
    public static double Between(Dictionary<int, double> before, Dictionary<int, double> after) =>
        after.Sum(p => p.Value - before.GetValueOrDefault(p.Key));
}
