using System.Text;

namespace Pulsovar.Engine.Platform;

/// <summary>
/// Keeps one secret text. The system keyring (through <see cref="ISecretKeyring"/>) is used when a trial
/// store and look-up succeed; otherwise the secret goes into its own file in the data folder, readable
/// by its owner only (0600) and written whole through a temporary file. The secret never appears in a
/// log line.
/// </summary>
public sealed class CredentialStore
{
    // A secret is a password of at most a few hundred characters.
    private const long MaxSecretBytes = 64 * 1024;

    public const string FileName = "credential.secret";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string folder;
    private readonly string account;
    private readonly ISecretKeyring keyring;
    private bool? keyringWorks;

    /// <param name="folder">The persistent data folder.</param>
    /// <param name="account">The entry's name in the keyring.</param>
    /// <param name="keyring">The keyring to try; the system's (secret-tool) when null.</param>
    public CredentialStore(string folder, string account = "account", ISecretKeyring? keyring = null)
    {
        this.folder = folder;
        this.account = account;
        this.keyring = keyring ?? new SecretToolKeyring();
    }

    public string FilePath => Path.Combine(folder, FileName);

    /// <summary>Whether the keyring holds the secret (decided by a trial on first use).</summary>
    public bool UsesKeyring => keyringWorks ??= ProbeKeyring();

    /// <summary>The stored secret, or null when there is none.</summary>
    public string? Get()
    {
        if (UsesKeyring && keyring.Lookup(account) is { Length: > 0 } held) return held;
        try
        {
            if (!File.Exists(FilePath)) return null;
            MakePrivate(FilePath);
            // Bounded: a link to a device without end is not read for ever.
            var bytes = Storage.TryReadAllBytes(FilePath, MaxSecretBytes, out _, out var tooLarge);
            if (bytes == null)
            {
                Log.Write("credentials: the stored secret could not be read: " + (tooLarge ? "too large" : "not readable"));
                return null;
            }
            var text = new UTF8Encoding(false).GetString(bytes);
            return text.Length == 0 ? null : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("credentials: the stored secret could not be read: " + e.GetType().Name);
            return null;
        }
    }

    /// <summary>Stores <paramref name="secret"/> in place of any earlier one; an empty secret deletes it. False when it could not be kept.</summary>
    public bool Set(string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return Delete();
        if (UsesKeyring && keyring.Store(account, secret))
        {
            DeleteFile();
            return true;
        }
        return WriteFile(secret);
    }

    public bool Delete()
    {
        if (UsesKeyring) keyring.Clear(account);
        return DeleteFile();
    }

    private bool ProbeKeyring()
    {
        try
        {
            if (!keyring.IsInstalled) return false;
            var probeAccount = account + ".probe";
            var probe = Uuid.NewV4Text();
            var works = keyring.Store(probeAccount, probe) && keyring.Lookup(probeAccount) == probe;
            keyring.Clear(probeAccount);
            if (!works) Log.Write("credentials: the system keyring does not answer; the secret is kept in a private file");
            return works;
        }
        catch (Exception e)
        {
            Log.Write("credentials: the system keyring failed (" + e.GetType().Name + "); the secret is kept in a private file");
            return false;
        }
    }

    private bool WriteFile(string secret)
    {
        var temp = Storage.TemporaryPathFor(FilePath);
        try
        {
            Directory.CreateDirectory(folder);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            // Created private from the first byte: no moment in which others could open it.
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(Encoding.UTF8.GetBytes(secret));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            MakePrivate(FilePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("credentials: the secret could not be stored: " + e.GetType().Name);
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>
    /// Removes copies of the secret that earlier versions left when a write was cut short
    /// ("credential.secret." + 32 hex digits + ".tmp"); the current form is cleared with the other
    /// temporary files by <see cref="Storage.RemoveStaleTemporaryFiles"/>.
    /// </summary>
    public static int RemoveStaleTemporaryFiles(string folder)
    {
        var removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            foreach (var file in Directory.EnumerateFiles(folder, FileName + ".*.tmp"))
            {
                var stamp = Path.GetFileName(file).AsSpan(FileName.Length + 1);
                stamp = stamp[..^4];
                if (stamp.Length != 32 || !IsLowerHex(stamp)) continue;
                TryDelete(file);
                if (!File.Exists(file)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("credentials: the data folder could not be cleared of old copies: " + e.GetType().Name);
        }
        return removed;
    }

    private static bool IsLowerHex(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    private bool DeleteFile()
    {
        try
        {
            File.Delete(FilePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("credentials: the stored secret could not be deleted: " + e.GetType().Name);
            return false;
        }
    }

    private static void MakePrivate(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if ((File.GetUnixFileMode(path) & ~OwnerOnly) != 0) File.SetUnixFileMode(path, OwnerOnly);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
