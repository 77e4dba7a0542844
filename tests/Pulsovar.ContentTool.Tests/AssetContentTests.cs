/*
 * Checks the content folder on disk: sounds and images are decoded, not just looked up, and the
 * manifest and total size are compared with the files found. The tests share no state; the sound
 * test draws its names from VoiceResources and EffectResources, and the manifest test reads
 * README.md through the ResourceName pattern. Adding or removing content can therefore mean
 * changing a list or a count here as well as the manifest.
 */
using System.Text.RegularExpressions;

namespace Pulsovar.ContentTool.Tests;

/// <summary>Voices, sound effects, sprites and the manifest of the shipped content.</summary>
public partial class AssetContentTests
{
    /// <summary>
    /// Two packs of eight lines give 16 cases, named like "Voice/0/Ready".
    /// </summary>
    public static TheoryData<string> VoiceResources()
    {
        var data = new TheoryData<string>();
        foreach (int pack in new[] { 0, 1 })
            foreach (var line in new[] { "Ready", "Select", "Result0", "Result1", "Result2", "Result3", "Result4", "VoiceTest" })
                data.Add($"Voice/{pack}/{line}");
        return data;
    }

    public static TheoryData<string> EffectResources() => new(
        new[] { "ButtonGO", "ButtonBack", "DJ", "Perfect", "Great", "Good", "Bad", "Long", "MashLong", "MashHit", "DryHit", "JingleStart", "JingleEnd" }
            .Select(name => "SE/" + name));

    [Theory]
    [MemberData(nameof(VoiceResources))]
    [MemberData(nameof(EffectResources))]
    public void Short_sound_decodes_and_stays_short(string resource)
    {
        var (channels, rate, seconds, peak) = ContentFolder.DecodeOgg(ContentFolder.PathOf(resource, ".ogg"));
        Assert.Equal(2, channels);
        Assert.Equal(44100, rate);
        // The lower bounds here and on the peak refuse a clip that is cut to almost nothing or
        // nearly silent.
        Assert.InRange(seconds, 0.05, 4.0);
        Assert.InRange(peak, 0.05f, 0.891f);
    }

    [Fact]
    public void The_two_voice_packs_sound_different()
    {
        var first = File.ReadAllBytes(ContentFolder.PathOf("Voice/0/Ready", ".ogg"));
        var second = File.ReadAllBytes(ContentFolder.PathOf("Voice/1/Ready", ".ogg"));
        // Rules out one file copied into both packs; the length comparison below then catches the
        // two being swapped.
        Assert.NotEqual(first, second);
        var (_, _, fast, _) = ContentFolder.DecodeOgg(ContentFolder.PathOf("Voice/0/Ready", ".ogg"));
        var (_, _, slow, _) = ContentFolder.DecodeOgg(ContentFolder.PathOf("Voice/1/Ready", ".ogg"));
        Assert.True(slow > fast, "pack 1 is the slower voice");
    }

    [Theory]
    [InlineData("Sprites/Digits", 24)]
    [InlineData("Sprites/Rank", 6)]
    [InlineData("Sprites/Panels", 3)]
    [InlineData("Sprites/Gradation", 3)]
    [InlineData("Sprites/Judge", 20)]
    [InlineData("Tutorial", 5)]
    public void Sprite_sets_are_complete_and_decode(string folder, int expectedCount)
    {
        // Subfolders count too, and the match is exact, so an extra image fails as surely as a
        // missing one.
        var files = Directory.GetFiles(Path.Combine(ContentFolder.Root, folder), "*.png", SearchOption.AllDirectories);
        Assert.Equal(expectedCount, files.Length);
        Assert.All(files, file =>
        {
            var image = ContentFolder.DecodePng(file);
            Assert.True(image.Width > 0 && image.Height > 0);
            // Reads bytes 3, 7, 11 and so on as alpha, at four bytes a pixel; one pixel above 100
            // is enough, so only a blank or very faint image fails.
            Assert.Contains(image.Data.Where((_, i) => i % 4 == 3), alpha => alpha > 100);
        });
    }

    [Fact]
    public void Manifest_names_every_file_and_only_files_that_exist()
    {
        string manifest = File.ReadAllText(Path.Combine(ContentFolder.Root, "README.md"));
        var named = ResourceName().Matches(manifest).Select(m => m.Groups[1].Value).ToHashSet();
        // Brings paths to the manifest's form: "SE/DJ.ogg" becomes "SE/DJ", with forward slashes
        // on every platform.
        var files = Directory.GetFiles(ContentFolder.Root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ContentFolder.Root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(f => !f.StartsWith("Fonts/") && f is not "README.md" and not "catalogue.json")
            .Select(f => f[..f.LastIndexOf('.')])
            .ToHashSet();
        // Files the manifest leaves out; the next line finds the reverse, names without a file.
        Assert.Empty(files.Except(named));
        Assert.Empty(named.Except(files));
    }

    [Fact]
    public void Content_stays_within_40_megabytes()
    {
        long bytes = Directory.GetFiles(ContentFolder.Root, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.True(bytes <= 40L * 1024 * 1024, $"content/ holds {bytes / 1048576.0:F1} MB");
    }

    /// <summary>
    /// Captures the backquoted first cell of a table row, so "| `SE/DJ` | ..." gives "SE/DJ".
    /// Multiline lets ^ match at each line's start.
    /// </summary>
    [GeneratedRegex(@"^\| `([^`]+)` \|", RegexOptions.Multiline)]
    private static partial Regex ResourceName();
}
