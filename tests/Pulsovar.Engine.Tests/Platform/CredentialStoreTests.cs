/*
 * Tests where a secret ends up: in the system keyring when one works, otherwise in a file that
 * only its owner can read. A fake keyring can be absent, working or forgetful, and each test has
 * its own folder. The log is captured for the whole test, and Dispose searches it for the secrets
 * used, so every test also checks that none was logged.
 */
using Pulsovar.Engine.Platform;
using Pulsovar.Engine.Tests.Audio;

namespace Pulsovar.Engine.Tests.Platform;

public class CredentialStoreTests : IDisposable
{
    private const string Secret = "3f2b9c1e-5d7a-4e8b-9a6c-1b2d3e4f5a6b";
    /// <summary>
    /// Only the path is made here, not the folder, so the store has to create it on the first
    /// write.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pv-cred-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Created with the test object, so it is listening before any store is built.
    /// </summary>
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        // Nothing the store did may have put the secret into the log.
        Assert.DoesNotContain(log.Lines, l => l.Contains(Secret) || l.Contains("second-secret"));
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>A keyring in memory; <see cref="Broken"/> makes it accept stores and forget them.</summary>
    private sealed class FakeKeyring(bool installed = true) : ISecretKeyring
    {
        public readonly Dictionary<string, string> Held = new();
        public bool Broken;
        public bool IsInstalled => installed;

        public bool Store(string account, string secret)
        {
            // A broken keyring still answers true below, so its failure shows only when the secret
            // is looked up again.
            if (!Broken) Held[account] = secret;
            return true;
        }

        public string? Lookup(string account) => Held.GetValueOrDefault(account);
        public bool Clear(string account) => Held.Remove(account);
    }

    [Fact]
    public void WithoutAKeyringTheSecretIsAFileOnlyItsOwnerCanRead()
    {
        var store = new CredentialStore(folder, keyring: new FakeKeyring(installed: false));
        Assert.True(store.Set(Secret));

        Assert.False(store.UsesKeyring);
        Assert.Equal(Secret, File.ReadAllText(store.FilePath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
        // A second store on the same folder must read the secret from disk, not from the first
        // one's memory.
        Assert.Equal(Secret, new CredentialStore(folder, keyring: new FakeKeyring(installed: false)).Get());
        // The list must hold exactly the secret's file, so a leftover temporary file would fail
        // here.
        Assert.Equal([CredentialStore.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void ReplacingAndDeletingTheSecret()
    {
        var store = new CredentialStore(folder, keyring: new FakeKeyring(installed: false));
        Assert.Null(store.Get());
        store.Set(Secret);
        store.Set("second-secret");
        Assert.Equal("second-secret", store.Get());
        Assert.Single(Directory.GetFiles(folder));
        // An empty secret means deletion: the file goes away instead of staying behind empty.
        store.Set("");
        Assert.Null(store.Get());
        Assert.False(File.Exists(store.FilePath));
    }

    [Fact]
    public void FileOpenedUpByHandIsMadePrivateAgainWhenRead()
    {
        var store = new CredentialStore(folder, keyring: new FakeKeyring(installed: false));
        store.Set(Secret);
        // Group and others may now read the file; the next Get must return the secret and also
        // take those rights back.
        File.SetUnixFileMode(store.FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Assert.Equal(Secret, store.Get());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
    }

    [Fact]
    public void WorkingKeyringHoldsTheSecretAndNoFileIsLeft()
    {
        var keyring = new FakeKeyring();
        // A store without a keyring first leaves a file behind, so the test can see that moving to
        // a keyring removes it.
        new CredentialStore(folder, keyring: new FakeKeyring(installed: false)).Set("second-secret");
        var store = new CredentialStore(folder, "player", keyring);

        Assert.True(store.Set(Secret));
        Assert.True(store.UsesKeyring);
        Assert.Equal(Secret, keyring.Held["player"]);
        // The account's own entry is the only one, so anything stored to try out the keyring must
        // have been cleared.
        Assert.Single(keyring.Held);
        Assert.False(File.Exists(store.FilePath));
        Assert.Equal(Secret, store.Get());
        store.Delete();
        Assert.Empty(keyring.Held);
    }

    [Fact]
    public void KeyringThatForgetsIsNotTrusted()
    {
        var store = new CredentialStore(folder, keyring: new FakeKeyring { Broken = true });
        // Storing still succeeds, because the secret falls back to the file once the keyring fails
        // to give it back.
        Assert.True(store.Set(Secret));
        Assert.False(store.UsesKeyring);
        Assert.Equal(Secret, store.Get());
        Assert.True(File.Exists(store.FilePath));
        // Exactly one line, so the fallback is reported but not repeated by the calls that follow.
        Assert.Single(log.Lines, l => l.StartsWith("credentials: "));
    }

    [Fact]
    public void FolderThatCannotBeWrittenFailsWithALogLine()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
        // A plain file takes the folder's path, so the folder cannot be created, whatever rights
        // the user has.
        File.WriteAllText(folder, "a file where the folder should be");
        try
        {
            var store = new CredentialStore(folder, keyring: new FakeKeyring(installed: false));
            Assert.False(store.Set(Secret));
            Assert.Null(store.Get());
            Assert.Contains(log.Lines, l => l.StartsWith("credentials: the secret could not be stored"));
        }
        finally
        {
            // Dispose deletes only a directory at this path, so the plain file has to be removed
            // here.
            File.Delete(folder);
        }
    }
}
