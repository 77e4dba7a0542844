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

    /// <summary>
    /// Writes the whole file through a temporary file in the same folder, flushed to disk, then renamed
    /// over the old one, so a crash leaves either the old file or the new one, never half of either.
    /// Returns false (with a log line) when it could not be written; the old file is then untouched.
    /// </summary>
    public static bool WriteAllTextAtomic(string path, string text) => WriteAllBytesAtomic(path, new UTF8Encoding(false).GetBytes(text));

    public static bool WriteAllBytesAtomic(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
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
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { }
            return false;
        }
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

    /// <summary>Every file under a folder, recursively, sorted by path; empty when the folder is missing.</summary>
    public static string[] ListFilesRecursive(string folder, string pattern = "*")
    {
        try
        {
            if (!Directory.Exists(folder)) return [];
            var files = Directory.GetFiles(folder, pattern, SearchOption.AllDirectories);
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
