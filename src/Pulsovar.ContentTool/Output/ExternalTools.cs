/*
 * Runs command-line encoders and speech synthesis as child processes and passes audio through
 * temporary files. EncodeOgg and Speak build an argument list and hand it to Run, which returns
 * the exit code with the captured error text; a non-zero code becomes an exception carrying that
 * text. EncodeOggBytes wraps EncodeOgg for callers that want bytes instead of a file. FindMissing
 * uses the same Run path with a version query, so it can be called before real work starts.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Pulsovar.ContentTool.Output;

/// <summary>The two programs the tool relies on: oggenc for Vorbis encoding and espeak-ng for the voices.</summary>
public static class ExternalTools
{
    public const string OggEncoder = "oggenc";
    public const string Speech = "espeak-ng";

    private static readonly Dictionary<string, string> InstallHints = new()
    {
        [OggEncoder] = "oggenc (Debian/Ubuntu package vorbis-tools: sudo apt-get install vorbis-tools)",
        [Speech] = "espeak-ng (Debian/Ubuntu package espeak-ng: sudo apt-get install espeak-ng)",
    };

    /// <summary>Names what is missing, one line per program, so the caller can stop before any work.</summary>
    public static IReadOnlyList<string> FindMissing(IEnumerable<string> programs)
    {
        // A program without an entry in InstallHints is reported by its bare name, so new tools
        // work here before a hint is written.
        var missing = new List<string>();
        foreach (var program in programs)
        {
            if (!IsAvailable(program))
                missing.Add($"missing program: {InstallHints.GetValueOrDefault(program, program)}");
        }
        return missing;
    }

    /// <summary>
    /// A program counts as available only if it starts and exits with 0. Win32Exception is what
    /// Process.Start raises when the executable cannot be found or launched; a timeout is not
    /// caught here and reaches the caller.
    /// </summary>
    private static bool IsAvailable(string program)
    {
        try
        {
            var (exitCode, _) = Run(program, ["--version"], TimeSpan.FromSeconds(20));
            return exitCode == 0;
        }
        catch (Win32Exception)
        {
            return false;
        }
    }

    public static (int ExitCode, string Errors) Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so paths or spoken text with spaces need
        // no quoting by the caller.
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new Win32Exception($"could not start {program}");
        // Both streams are redirected, so both must be drained. Reading errors asynchronously
        // while output is read here keeps the child from blocking on a full error pipe while this
        // thread waits for the output pipe to close.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(timeout))
        {
            process.Kill();
            throw new TimeoutException($"{program} did not finish within {timeout.TotalSeconds} s");
        }
        return (process.ExitCode, errors.Result);
    }

    /// <summary>
    /// Encodes a WAV file to Ogg Vorbis. The stream serial is derived from the resource name, which
    /// makes oggenc's output a pure function of the audio.
    /// </summary>
    public static void EncodeOgg(byte[] wav, string outputPath, string resourceName, double quality = 3)
    {
        // The process id and a fresh GUID keep concurrent encodes from sharing an input file.
        string temp = Path.Combine(Path.GetTempPath(), $"pulsovar-{Environment.ProcessId}-{Guid.NewGuid():N}.wav");
        try
        {
            File.WriteAllBytes(temp, wav);
            Directory.CreateDirectory(Path.GetDirectoryName(outputPath)!);
            // The invariant culture keeps numbers in the form the command line expects; a quality
            // of 2.5 could otherwise become "2,5" on some systems.
            string serial = StableHash(resourceName).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var (exitCode, errors) = Run(OggEncoder,
                ["-Q", "-q", quality.ToString(System.Globalization.CultureInfo.InvariantCulture), "--serial", serial, "-o", outputPath, temp],
                TimeSpan.FromMinutes(3));
            if (exitCode != 0)
                throw new InvalidOperationException($"oggenc failed for {resourceName}: {errors.Trim()}");
        }
        finally
        {
            File.Delete(temp);
        }
    }

    /// <summary>Encodes to Ogg Vorbis in a temporary file and returns the bytes.</summary>
    public static byte[] EncodeOggBytes(byte[] wav, string resourceName, double quality = 4)
    {
        string temp = Path.Combine(Path.GetTempPath(), $"pulsovar-{Environment.ProcessId}-{Guid.NewGuid():N}.ogg");
        try
        {
            EncodeOgg(wav, temp, resourceName, quality);
            return File.ReadAllBytes(temp);
        }
        finally
        {
            // File.Delete accepts a file that does not exist, so this cleanup also works when the
            // encoder failed before writing anything and does not hide its exception.
            File.Delete(temp);
        }
    }

    /// <summary>
    /// Returns the complete WAV file as bytes, header included; WavWriter.ReadMono16 turns such
    /// bytes into samples.
    /// </summary>
    public static byte[] Speak(string voice, int wordsPerMinute, int pitch, string text)
    {
        string temp = Path.Combine(Path.GetTempPath(), $"pulsovar-voice-{Environment.ProcessId}-{Guid.NewGuid():N}.wav");
        try
        {
            var (exitCode, errors) = Run(Speech,
                ["-v", voice, "-s", wordsPerMinute.ToString(System.Globalization.CultureInfo.InvariantCulture),
                 "-p", pitch.ToString(System.Globalization.CultureInfo.InvariantCulture), "-w", temp, text],
                TimeSpan.FromMinutes(1));
            if (exitCode != 0)
                throw new InvalidOperationException($"espeak-ng failed for \"{text}\": {errors.Trim()}");
            return File.ReadAllBytes(temp);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    /// <summary>FNV-1a over the name, kept positive for oggenc's serial argument.</summary>
    public static int StableHash(string text)
    {
        // string.GetHashCode varies between .NET processes, so it could not give repeatable
        // serials. This loop mixes in whole UTF-16 units and relies on uint multiplication
        // wrapping around.
        uint hash = 2166136261;
        foreach (char c in text)
        {
            hash ^= c;
            hash *= 16777619;
        }
        // Clearing the top bit keeps the cast non-negative: 0x80000005 becomes 5.
        return (int)(hash & 0x7FFFFFFF);
    }
}
