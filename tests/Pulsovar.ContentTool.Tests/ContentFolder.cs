/*
 * Finds the content folder and gives the tests its files as parsed JSON, decoded audio or decoded
 * pictures. Root is worked out once, on first use of the class, and the other members build their
 * paths from it or take a path made by PathOf. Nothing that is read is cached, so each call goes
 * back to the disk.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using NVorbis;
using StbImageSharp;

namespace Pulsovar.ContentTool.Tests;

/// <summary>The repository's content folder, found from this source file so any build output location works.</summary>
public static class ContentFolder
{
    public static string Root { get; } = Locate();

    /// <summary>
    /// The compiler fills sourceFile with this file's path at the call above, so the search starts
    /// in the source tree, not the build output. It climbs until a parent holds
    /// content/catalogue.json. PULSOVAR_CONTENT, if set, wins and is used as given, without looking
    /// for the catalogue.
    /// </summary>
    private static string Locate([CallerFilePath] string sourceFile = "")
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable("PULSOVAR_CONTENT");
        if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
        var directory = new DirectoryInfo(Path.GetDirectoryName(sourceFile)!);
        while (directory is not null && !File.Exists(Path.Combine(directory.FullName, "content", "catalogue.json")))
            directory = directory.Parent;
        return directory is null
            ? throw new DirectoryNotFoundException("content/catalogue.json not found above the test sources")
            : Path.Combine(directory.FullName, "content");
    }

    /// <summary>
    /// Takes the resource with forward slashes and no extension, as the game data names it. It does
    /// not check that the file exists.
    /// </summary>
    public static string PathOf(string resource, string extension) =>
        Path.Combine(Root, resource.Replace('/', Path.DirectorySeparatorChar) + extension);

    public static JsonElement[] Catalogue()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "catalogue.json")));
        // Clone detaches each element from the document, which is disposed on return; without it
        // callers would read from a disposed document.
        return document.RootElement.EnumerateArray().Select(e => e.Clone()).ToArray();
    }

    /// <summary>Decodes a whole OGG file: channels, rate, duration in seconds and the largest sample.</summary>
    public static (int Channels, int SampleRate, double Seconds, float Peak) DecodeOgg(string path)
    {
        using var reader = new VorbisReader(path);
        var buffer = new float[reader.Channels * 4096];
        long frames = 0;
        float peak = 0;
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            for (int i = 0; i < read; i++) peak = Math.Max(peak, Math.Abs(buffer[i]));
            // The count read covers all channels interleaved, so 8192 stereo samples are 4096
            // frames. Duration must come from frames, or stereo would seem twice as long.
            frames += read / reader.Channels;
        }
        return (reader.Channels, reader.SampleRate, frames / (double)reader.SampleRate, peak);
    }

    public static ImageResult DecodePng(string path)
    {
        using var stream = File.OpenRead(path);
        // Asks for four channels whatever the file stores, so callers can rely on four bytes per
        // pixel.
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }
}
