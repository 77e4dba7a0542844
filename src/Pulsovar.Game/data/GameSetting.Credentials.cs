using System.Text.Json;
using Pulsovar.Engine;
using Pulsovar.Engine.Platform;

namespace Pulsovar.Game.Data;

/// <summary>
/// The account passwords in the credential store. The one secret text holds a JSON list of
/// {userId, pass} pairs: normally one, two for the moment of a save that changes the account. A
/// secret that is not such a list is a password stored by an earlier version, for whatever account
/// the settings file names.
/// </summary>
public sealed partial class GameSetting
{
    private static CredentialStore? credentials;
    private static string? credentialsFolder;

    /// <summary>Where the password is kept: the platform's protected store for the current data folder.</summary>
    public static CredentialStore Credentials
    {
        get
        {
            var folder = Storage.PersistentDataPath;
            if (credentials == null || credentialsFolder != folder)
            {
                credentials = new CredentialStore(folder, "Pulsovar.pass");
                credentialsFolder = folder;
            }
            return credentials;
        }
        set
        {
            credentials = value;
            credentialsFolder = Storage.PersistentDataPath;
        }
    }

    /// <summary>The stored password of <paramref name="userId"/>; empty when none is stored.</summary>
    public static string StoredPassword(string userId)
    {
        var secret = Credentials.Get();
        if (string.IsNullOrEmpty(secret)) return "";
        var pairs = ReadPairs(secret);
        if (pairs == null) return secret;
        foreach (var pair in pairs)
            if (pair.userId == userId) return pair.pass;
        return "";
    }

    /// <summary>
    /// Clears temporary files that saves cut short by a crash or a kill left in the data folder,
    /// among them copies of the credential. Run once at start, before anything is written.
    /// </summary>
    public static int RemoveInterruptedSaves(string folder) =>
        Storage.RemoveStaleTemporaryFiles(folder) + CredentialStore.RemoveStaleTemporaryFiles(folder);

    private static void StorePassword(string userId, string pass, bool keepOthers)
    {
        var pairs = new List<AccountSecret> { new() { userId = userId, pass = pass } };
        // Until the new settings file is in place, the one on disk names its own account: keep that password too.
        if (keepOthers && ReadSettingsUserId() is { Length: > 0 } named && named != userId && StoredPassword(named) is { Length: > 0 } held)
            pairs.Add(new AccountSecret { userId = named, pass = held });
        Credentials.Set(JsonRecords.ToJson(new AccountSecrets { accounts = pairs }));
    }

    // The account the settings file on disk names, for pairing a password stored by an earlier version.
    private static string? ReadSettingsUserId()
    {
        var bytes = Storage.ReadAllBytes(SettingsPath, MaxFileBytes);
        return bytes == null ? null : SaveDataFile.Read(bytes).Record?.userId;
    }

    private static List<AccountSecret>? ReadPairs(string secret)
    {
        if (!secret.StartsWith('{')) return null;
        try { return JsonRecords.FromJson<AccountSecrets>(secret).accounts; }
        catch (JsonException) { return null; }
    }

    private sealed class AccountSecrets
    {
        public List<AccountSecret> accounts = new();
    }

    private sealed class AccountSecret
    {
        public string userId = "";
        public string pass = "";
    }
}
