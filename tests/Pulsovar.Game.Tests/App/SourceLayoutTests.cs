using System.Text.RegularExpressions;
using Pulsovar.Engine;

namespace Pulsovar.Game.Tests.App;

/// <summary>The game's folders: each one a namespace, importing the others in one direction only.</summary>
public partial class SourceLayoutTests
{
    private static readonly string GameFolder = Path.Combine(Path.GetDirectoryName(Resources.ContentRoot)!, "src", "Pulsovar.Game");

    [GeneratedRegex(@"^using Pulsovar\.Game\.(\w+);", RegexOptions.Multiline)]
    private static partial Regex GameUsing();

    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    private static IEnumerable<(string Folder, string File, string Text)> Sources() =>
        Directory.GetDirectories(GameFolder)
            .Where(d => Path.GetFileName(d) is not ("bin" or "obj"))
            .SelectMany(d => Directory.GetFiles(d, "*.cs", SearchOption.AllDirectories).Select(f => (Path.GetFileName(d), f, File.ReadAllText(f))));

    [Fact]
    public void Every_file_is_in_the_namespace_of_its_folder()
    {
        var wrong = Sources()
            .Where(s => Namespace().Match(s.Text).Groups[1].Value.ToLowerInvariant() != "pulsovar.game." + s.Folder.ToLowerInvariant())
            .Select(s => Path.GetRelativePath(GameFolder, s.File));
        Assert.Empty(wrong);
    }

    [Fact]
    public void No_folders_import_each_other_in_a_circle()
    {
        var imports = new Dictionary<string, HashSet<string>>();
        foreach (var (folder, _, text) in Sources())
        {
            var into = imports.TryGetValue(folder.ToLowerInvariant(), out var set) ? set : imports[folder.ToLowerInvariant()] = new();
            foreach (Match m in GameUsing().Matches(text))
                if (m.Groups[1].Value.ToLowerInvariant() != folder.ToLowerInvariant()) into.Add(m.Groups[1].Value.ToLowerInvariant());
        }
        var circles = new List<string>();
        foreach (var start in imports.Keys)
        {
            // A folder that reaches itself again through its imports sits on a circle.
            var seen = new HashSet<string>();
            var queue = new Queue<List<string>>([[start]]);
            while (queue.Count > 0)
            {
                var path = queue.Dequeue();
                foreach (var next in imports.GetValueOrDefault(path[^1]) ?? [])
                {
                    if (next == start) circles.Add(string.Join(" -> ", path.Append(next)));
                    else if (seen.Add(next)) queue.Enqueue([.. path, next]);
                }
            }
        }
        Assert.Empty(circles);
    }
}
