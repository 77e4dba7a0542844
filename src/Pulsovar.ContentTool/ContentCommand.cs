/*
 * Runs the tool from its command line: reads the options, checks for the external programs, builds
 * the songs, then the remaining assets, and prints a table of the results. Run returns 0 on
 * success or help, 2 for a bad argument and 3 for a missing program; build failures leave it as
 * exceptions.
 */
using System.Diagnostics;
using Pulsovar.ContentTool.Output;

namespace Pulsovar.ContentTool;

public static class ContentCommand
{
    private const string Usage = "usage: Pulsovar.ContentTool [--out <content folder>] [--no-audio]";

    public static int Run(string[] args)
    {
        string output = "content";
        bool withAudio = true;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // With no value after it, "--out" fails this guard and falls to the default case,
                // which reports it as unknown.
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                case "--no-audio": withAudio = false; break;
                case "-h" or "--help": Console.WriteLine(Usage); return 0;
                default:
                    Console.Error.WriteLine($"unknown argument: {args[i]}");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        // Checked before the builder exists, so a missing program can't leave a half-written
        // folder. The whole list is printed, not just the first entry.
        if (withAudio)
        {
            var missing = ExternalTools.FindMissing([ExternalTools.OggEncoder, ExternalTools.Speech]);
            if (missing.Count > 0)
            {
                foreach (var line in missing) Console.Error.WriteLine(line);
                Console.Error.WriteLine("nothing was written; install the programs above and run again (or pass --no-audio)");
                return 3;
            }
        }

        var clock = Stopwatch.StartNew();
        var builder = new ContentBuilder(output, withAudio, Console.Out);
        Console.WriteLine($"writing content to {Path.GetFullPath(output)}");
        var songs = builder.BuildSongs();
        Console.WriteLine($"songs, charts and catalogue: {clock.Elapsed.TotalSeconds:F1} s");
        builder.BuildAll(withAudio, songs);
        Console.WriteLine();
        foreach (var s in songs)
        {
            // Songs with a negative number are outside the catalogue and show a dash.
            string number = s.Info.Number >= 0 ? s.Info.Number.ToString() : "-";
            Console.WriteLine($"{number,2} {s.Info.Title,-22} {s.Tempo,-12} BPM {s.Seconds,6:F1} s  notes {string.Join("/", s.NoteCounts),-14} levels {string.Join("/", s.Levels)}");
        }
        Console.WriteLine($"done in {clock.Elapsed.TotalSeconds:F1} s");
        return 0;
    }
}
