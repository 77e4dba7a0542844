/*
 * Runs this assembly's benchmarks by name: reflection finds them, the first argument picks one or
 * all, and the rest of the arguments go to each chosen benchmark, whose return codes make up the
 * exit code.
 */
using System.Reflection;

namespace Pulsovar.Bench;

/// <summary>A benchmark of the plain harness: prints its figures and returns 0 when its targets hold.</summary>
public interface IBenchmark
{
    string Name { get; }
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // A class is listed as soon as it implements IBenchmark, but it needs a public
        // parameterless constructor, or CreateInstance throws before anything runs.
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "--help" or "-h" or "list")
        {
            Console.WriteLine("usage: Pulsovar.Bench NAME [args]   (or 'all')");
            foreach (var b in all) Console.WriteLine("  " + b.Name);
            return args.Length == 0 ? 2 : 0;
        }
        var chosen = args[0] == "all" ? all : all.Where(b => b.Name == args[0]).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine("unknown benchmark: " + args[0]);
            return 2;
        }
        var rc = 0;
        foreach (var b in chosen)
        {
            Console.WriteLine("== " + b.Name);
            // The codes are OR-ed, so 0 survives only if every run returned 0; a 1 and a 2
            // together give 3.
            rc |= b.Run(args.Skip(1).ToArray());
        }
        return rc;
    }
}
