/*
 * Tests what the engine keeps on disk: JSON records, atomic text writes, backups of unreadable
 * files, clean-up of temporary files and the lookup of content resources. Each test works in a
 * temporary folder of its own, which Dispose removes. Resources.ContentRoot is static, so tests
 * that point it at their folder restore the previous value in a finally block.
 */
using Pulsovar.Engine;

namespace Pulsovar.Engine.Tests.Core;

public class StorageTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pulsovar-storage-").FullName;

    public void Dispose()
    {
        try
        {
            // One test takes the write permission off a subfolder; without giving it back, the
            // files inside could not be deleted by an ordinary user.
            foreach (var d in Directory.GetDirectories(dir)) File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(dir, true);
        }
        catch (IOException) { }
    }

    public sealed class Inner
    {
        public int level;
        public string title = "";
    }

    /// <summary>
    /// The fields are deliberately not in alphabetical order, so output sorted by name would differ
    /// from declaration order. Between them they cover text, numbers, a flag, an array, a nested
    /// object and a list.
    /// </summary>
    public sealed class Record
    {
        public string zeta = "";
        public int alpha;
        public float volume;
        public bool flag;
        public int[] scores = [];
        public Inner inner = new();
        public List<Inner> items = new();
    }

    [Fact]
    public void JsonKeysFollowDeclarationOrderCompactly()
    {
        var r = new Record { zeta = "名前", alpha = 3, volume = 0.5f, flag = true, scores = [1, 2], inner = new Inner { level = 2, title = "a\"b" } };
        // Pins the exact text: no spaces, non-Latin letters left unescaped, the quote escaped with
        // a backslash, and the empty list written as [] rather than left out.
        Assert.Equal("{\"zeta\":\"名前\",\"alpha\":3,\"volume\":0.5,\"flag\":true,\"scores\":[1,2],\"inner\":{\"level\":2,\"title\":\"a\\\"b\"},\"items\":[]}",
            JsonRecords.ToJson(r));
        var back = JsonRecords.FromJson<Record>(JsonRecords.ToJson(r));
        Assert.Equal("名前", back.zeta);
        Assert.Equal("a\"b", back.inner.title);
        Assert.Equal([1, 2], back.scores);
    }

    [Fact]
    public void MissingKeysReadAsZeroValuesNotAsInitialisers()
    {
        // Only alpha is known and present. The key the record lacks must be passed over without
        // failing the read.
        var r = JsonRecords.FromJson<Record>("{\"alpha\":7,\"unknown\":1}");
        Assert.Equal(7, r.alpha);
        Assert.Equal("", r.zeta);
        Assert.Equal(0f, r.volume);
        Assert.False(r.flag);
        Assert.Empty(r.scores);
        Assert.Empty(r.items);
        // Absent objects and collections come back empty, not null, so callers can read
        // r.inner.level without a check.
        Assert.NotNull(r.inner);
        Assert.Equal(0, r.inner.level);
    }

    /// <summary>
    /// Covers empty text, plain text, valid JSON of the wrong shape and JSON cut off in the middle;
    /// all must give null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"alpha\":")]
    public void UnreadableJsonGivesNone(string text) => Assert.Null(JsonRecords.TryFromJson<Record>(text));

    [Fact]
    public void AtomicWriteReplacesTheWholeFile()
    {
        var path = Path.Combine(dir, "savedata.json");
        Assert.True(Storage.WriteAllTextAtomic(path, "old"));
        // The second write meets an existing file, so it must replace it rather than fail or
        // append.
        Assert.True(Storage.WriteAllTextAtomic(path, "new text"));
        Assert.Equal("new text", File.ReadAllText(path));
        // A single file in the folder shows that no temporary file stays behind.
        Assert.Single(Directory.GetFiles(dir));
    }

    [Fact]
    public void FailedAtomicWriteLeavesTheOldFileWhole()
    {
        if (Environment.UserName == "root")
        {
            // Root ignores folder permissions, so make the rename itself fail: the target is a folder.
            var target = Path.Combine(dir, "blocked");
            Directory.CreateDirectory(target);
            File.WriteAllText(Path.Combine(target, "keep"), "old");
            // A file cannot be renamed onto a folder, so the write gets as far as its last step
            // and fails there.
            Assert.False(Storage.WriteAllTextAtomic(target, "new"));
            Assert.Equal("old", File.ReadAllText(Path.Combine(target, "keep")));
            // The failed write must also remove its temporary file, leaving only the blocked
            // folder.
            Assert.Equal(["blocked"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
            return;
        }
        var sub = Path.Combine(dir, "ro");
        Directory.CreateDirectory(sub);
        var path = Path.Combine(sub, "savedata.json");
        File.WriteAllText(path, "old contents");
        // Without write permission on the folder no file can be created or renamed in it, though
        // the old one can still be read.
        File.SetUnixFileMode(sub, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        Assert.False(Storage.WriteAllTextAtomic(path, "new"));
        Assert.Equal("old contents", File.ReadAllText(path));
    }

    [Fact]
    public void ResourcesResolveWithoutExtensionAndRefuseEscapes()
    {
        var root = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(root, "BeatMap", "Song A"));
        File.WriteAllText(Path.Combine(root, "BeatMap", "Song A", "0.osu"), "chart");
        // Lies one level above the content root, where "../secret" would lead if the path were
        // followed.
        File.WriteAllText(Path.Combine(dir, "secret.txt"), "no");
        var previous = Resources.ContentRoot;
        try
        {
            Resources.ContentRoot = root;
            Assert.Equal("chart", Resources.LoadText("BeatMap/Song A/0"));
            // A missing resource gives null, the same answer as a refused path.
            Assert.Null(Resources.LoadText("BeatMap/Song A/1"));
            Assert.Null(Resources.LoadText("../secret"));
            Assert.Null(Resources.LoadSprite("ArtWork/none"));
        }
        finally
        {
            Resources.ContentRoot = previous;
        }
    }
}

/// <summary>
/// Covers the copies and leftovers around saved files, and reads that have to stop at a limit.
/// </summary>
public class UnreadableCopyTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pulsovar-backup-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void Backups_are_byte_for_byte_numbered_and_never_written_over()
    {
        var path = Path.Combine(dir, "highScoreData.json");
        // Bytes such as 0xff cannot occur in UTF-8 text, so a backup made by reading and rewriting
        // text would not match.
        byte[][] versions = [[0x7b, 0xc3], [0x00, 0xff, 0x10], [0x7b, 0xc3]];
        var names = new List<string?>();
        foreach (var bytes in versions)
        {
            File.WriteAllBytes(path, bytes);
            // Returns the bare name of the backup that holds the bytes, whether it was just
            // written or existed already.
            names.Add(Storage.KeepUnreadableCopy(path));
        }

        // The third file holds the first one's bytes: the earlier backup already keeps them.
        Assert.Equal(["highScoreData.json.bad", "highScoreData.json.bad.2", "highScoreData.json.bad"], names);
        Assert.Equal(versions[0], File.ReadAllBytes(Path.Combine(dir, "highScoreData.json.bad")));
        Assert.Equal(versions[1], File.ReadAllBytes(Path.Combine(dir, "highScoreData.json.bad.2")));
        // The data file itself and two backups; the third call added none.
        Assert.Equal(3, Directory.GetFiles(dir).Length);
        // With no file to copy there is no backup name, so the answer is null.
        Assert.Null(Storage.KeepUnreadableCopy(Path.Combine(dir, "missing.json")));
    }

    [Fact]
    public void Start_up_clean_removes_only_temporary_files_of_atomic_writes()
    {
        // The shape to be removed: a leading dot, the target's name, eight lower-case hex digits
        // and ".tmp".
        string[] ours = [".savedata.json.0a1b2c3d.tmp", ".highScoreData.json.ffffffff.tmp", ".credential.secret.12345678.tmp"];
        // The other shape has no leading dot and 32 hex digits, and only the credential store's
        // own clean-up takes it.
        string[] earlierCredentialCopies = ["credential.secret.0123456789abcdef0123456789abcdef.tmp"];
        // Near misses that must survive: upper-case digits, no digits, no leading dot, seven
        // digits instead of eight, and a word in place of the 32 digits.
        string[] others = ["savedata.json", ".savedata.json.0A1B2C3D.tmp", ".notes.tmp", "song.0a1b2c3d.tmp", ".x.0a1b2c3.tmp", "credential.secret", "credential.secret.mine.tmp"];
        foreach (var name in ours.Concat(earlierCredentialCopies).Concat(others)) File.WriteAllText(Path.Combine(dir, name), "x");

        // Exactly 3 shows that the general clean-up leaves the credential copy alone; the next
        // call then finds that 1.
        Assert.Equal(3, Storage.RemoveStaleTemporaryFiles(dir));
        Assert.Equal(1, Pulsovar.Engine.Platform.CredentialStore.RemoveStaleTemporaryFiles(dir));
        Assert.Equal(others.Order(StringComparer.Ordinal), Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_text_resource_without_end_is_refused_not_read_for_ever()
    {
        var root = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(root, "BeatMap", "Endless"));
        // The device yields zero bytes without end while showing a length of zero, so checking the
        // length beforehand would not stop the read.
        File.CreateSymbolicLink(Path.Combine(root, "BeatMap", "Endless", "0.osu"), "/dev/zero");
        var previous = Resources.ContentRoot;
        try
        {
            Resources.ContentRoot = root;
            Assert.Null(Resources.LoadText("BeatMap/Endless/0"));
        }
        finally
        {
            Resources.ContentRoot = previous;
        }
    }

    [Fact]
    public void Reading_bytes_refuses_a_file_over_the_limit()
    {
        var path = Path.Combine(dir, "big");
        File.WriteAllBytes(path, new byte[1000]);
        // The limit is inclusive: 1000 bytes are refused at 999 and returned whole at 1000.
        Assert.Null(Storage.ReadAllBytes(path, 999));
        Assert.Equal(1000, Storage.ReadAllBytes(path, 1000)!.Length);
    }
}
