using System.Globalization;
using System.Text;

namespace Pulsovar.Engine;

/// <summary>
/// The player's folders and whole-file access. The persistent data folder is --data DIR or
/// PULSOVAR_DATA when given, else $XDG_DATA_HOME/Pulsovar, else ~/.local/share/Pulsovar. The data
/// folder (where chart authors put test charts) is the same folder unless set apart.
/// </summary>
public static class Storage
{
    private static string? persistent;
    private static string? data;

    public static string PersistentDataPath
    {
        get => persistent ??= DefaultPersistentPath();
        set => persistent = Path.GetFullPath(value);
    }

    public static string DataPath
    {
        get => data ?? PersistentDataPath;
        set => data = Path.GetFullPath(value);
    }

    public static string DefaultPersistentPath()
    {
        var env = Environment.GetEnvironmentVariable("PULSOVAR_DATA");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Pulsovar");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Pulsovar");
    }

    public static bool Exists(string path) => File.Exists(path);

    public static string? ReadAllText(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("read failed: " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>The file's bytes, or null (logged) when it is missing, unreadable or larger than <paramref name="maxBytes"/>.</summary>
    public static byte[]? ReadAllBytes(string path, long maxBytes = 64L << 20)
    {
        if (!File.Exists(path)) return null;
        var bytes = TryReadAllBytes(path, maxBytes, out var error, out _);
        if (bytes == null) Log.Write("read failed: " + path + ": " + error);
        return bytes;
    }

    /// <summary>
    /// The bytes of the file (also of a device or pipe, read in pieces), or null with the reason when it
    /// cannot be read or holds more than <paramref name="maxBytes"/>; nothing is logged.
    /// </summary>
    public static byte[]? TryReadAllBytes(string path, long maxBytes, out string error, out bool tooLarge)
    {
        error = "";
        tooLarge = false;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = fs.Read(chunk)) > 0)
            {
                if (buffer.Length + n > maxBytes)
                {
                    tooLarge = true;
                    error = "larger than " + (maxBytes >= 1 << 20 && maxBytes % (1 << 20) == 0
                        ? (maxBytes >> 20).ToString(CultureInfo.InvariantCulture) + " MiB"
                        : maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
                    return null;
                }
                buffer.Write(chunk, 0, n);
            }
            return buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Writes the whole file through a temporary file in the same folder, flushed to disk, then renamed
    /// over the old one, so a crash leaves either the old file or the new one, never half of either.
    /// Returns false (with a log line) when it could not be written; the old file is then untouched.
    /// </summary>
    public static bool WriteAllTextAtomic(string path, string text) => WriteAllBytesAtomic(path, new UTF8Encoding(false).GetBytes(text));

    public static bool WriteAllBytesAtomic(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = TemporaryPathFor(path);
        try
        {
            Directory.CreateDirectory(dir);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(temp, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("write failed: " + path + ": " + e.Message);
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>
    /// Keeps the file at <paramref name="path"/> byte for byte under a backup name that no earlier backup
    /// holds: "name.bad", then "name.bad.2", "name.bad.3" and on. Call it before anything replaces a file
    /// that could not be read, so that the player's data survives whatever is written next. Returns the
    /// backup's file name, or null (with a log line) when there is no file or no copy could be made.
    /// </summary>
    public static string? KeepUnreadableCopy(string path)
    {
        if (!File.Exists(path)) return null;
        // Bounded: a data file linked to a device without end, or grown without bound, is not copied whole.
        var bytes = TryReadAllBytes(path, MaxBackupBytes, out var error, out var tooLarge);
        if (bytes == null)
        {
            Log.Write((tooLarge ? "backup not made: " : "read failed: ") + path + ": " + error);
            return null;
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = TemporaryPathFor(path);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            for (var n = 1; n <= MaxBackups; n++)
            {
                var name = Path.GetFileName(path) + BackupSuffix + (n == 1 ? "" : "." + n.ToString(CultureInfo.InvariantCulture));
                var target = Path.Combine(dir, name);
                if (File.Exists(target))
                {
                    // The same bytes kept before (a file read again before it was replaced) need no second copy.
                    if (SameBytes(target, bytes)) { TryDelete(temp); return name; }
                    continue;
                }
                try
                {
                    // Never over an earlier backup: a name taken meanwhile makes the move fail and the next number is tried.
                    File.Move(temp, target, false);
                    return name;
                }
                catch (IOException) when (File.Exists(target) && File.Exists(temp)) { }
            }
            Log.Write("backup not made: " + path + ": every backup name is taken");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("backup not made: " + path + ": " + e.Message);
        }
        TryDelete(temp);
        return null;
    }

    public const string BackupSuffix = ".bad";

    /// <summary>Largest file <see cref="KeepUnreadableCopy"/> copies; the player's data files are a few kilobytes.</summary>
    public const long MaxBackupBytes = 64L << 20;
    private const int MaxBackups = 9999;

    /// <summary>
    /// Removes the temporary files that an interrupted atomic write leaves in <paramref name="folder"/>
    /// (only names of the form this class makes); returns how many went.
    /// </summary>
    public static int RemoveStaleTemporaryFiles(string folder)
    {
        var removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            foreach (var file in Directory.EnumerateFiles(folder, ".*.tmp"))
                if (IsOwnTemporaryName(Path.GetFileName(file)) && TryDelete(file)) removed++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("folder unreadable: " + folder + ": " + e.Message);
        }
        return removed;
    }

    /// <summary>Whether <paramref name="fileName"/> is a temporary name of an atomic write: "." + target + "." + 8 hex digits + ".tmp".</summary>
    public static bool IsOwnTemporaryName(string fileName)
    {
        if (fileName.Length < 15 || fileName[0] != '.' || !fileName.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var stamp = fileName.AsSpan(fileName.Length - 13, 9);
        if (stamp[0] != '.') return false;
        foreach (var c in stamp[1..])
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    private static bool SameBytes(string path, byte[] bytes)
    {
        try { return new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>A fresh temporary name beside <paramref name="path"/> of the form <see cref="RemoveStaleTemporaryFiles"/> clears.</summary>
    public static string TemporaryPathFor(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        return Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public static void Delete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Write("delete failed: " + path + ": " + e.Message); }
    }

    public static void CreateDirectory(string path)
    {
        try { Directory.CreateDirectory(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Write("folder not created: " + path + ": " + e.Message); }
    }

    /// <summary>Most files <see cref="ListFilesRecursive"/> lists.</summary>
    public const int MaxListedFiles = 10_000;

    /// <summary>
    /// Every file under a folder, recursively, sorted by path; empty when the folder is missing. Linked
    /// folders are not entered (a link to a folder above would make the walk endless), folders that cannot
    /// be read are passed over, and at most <see cref="MaxListedFiles"/> files are listed.
    /// </summary>
    public static string[] ListFilesRecursive(string folder, string pattern = "*")
    {
        try
        {
            if (!Directory.Exists(folder)) return [];
            var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchType = MatchType.Simple, AttributesToSkip = 0 };
            var walk = new System.IO.Enumeration.FileSystemEnumerable<string>(folder, (ref System.IO.Enumeration.FileSystemEntry e) => e.ToFullPath(), options)
            {
                ShouldIncludePredicate = (ref System.IO.Enumeration.FileSystemEntry e) =>
                    !e.IsDirectory && System.IO.Enumeration.FileSystemName.MatchesSimpleExpression(pattern, e.FileName),
                ShouldRecursePredicate = (ref System.IO.Enumeration.FileSystemEntry e) => (e.Attributes & FileAttributes.ReparsePoint) == 0,
            };
            var files = walk.Take(MaxListedFiles).ToArray();
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("folder unreadable: " + folder + ": " + e.Message);
            return [];
        }
    }
}
