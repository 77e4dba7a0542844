namespace Pulsovar.Server.Storage;

internal sealed record UserRow(string Id, string UserName, string PasswordHash, long CreatedAt);

internal sealed record StoredRecord(string ObjectId, string OwnerId, string DataJson, long CreatedAt, long UpdatedAt);

/// <summary>
/// One record to write. <paramref name="DedupeKey"/> is unique per class and owner: a create
/// that meets an existing key merges into that record. <paramref name="KeepMax"/>, when set,
/// is the value that may never go down: the stored data is replaced only by data whose
/// KeepMax is at least the stored one.
/// </summary>
internal sealed record RecordWrite(string ClassName, string OwnerId, string DataJson, string DedupeKey, long? KeepMax);

internal sealed record SaveResult(string ObjectId, bool Created, long CreatedAt, long UpdatedAt);

internal enum UpdateStatus { Updated, NotFound, NotOwner, Conflict }

internal sealed record UpdateResult(UpdateStatus Status, long UpdatedAt = 0);

/// <summary>Everything the server keeps. The server itself is stateless beyond this store.</summary>
internal interface IRankingStore : IAsyncDisposable
{
    string Kind { get; }

    /// <summary>Creates the schema or brings it up to date; safe when several servers start at once.</summary>
    Task MigrateAsync(CancellationToken ct);

    Task<bool> PingAsync(CancellationToken ct);

    /// <summary>False when the user name is taken.</summary>
    Task<bool> CreateUserAsync(UserRow user, CancellationToken ct);

    Task<UserRow?> FindUserByNameAsync(string userName, CancellationToken ct);

    Task CreateSessionAsync(string tokenHash, string userId, long createdAt, long expiresAt, CancellationToken ct);

    Task<UserRow?> FindSessionUserAsync(string tokenHash, long now, CancellationToken ct);

    Task<bool> DeleteSessionAsync(string tokenHash, CancellationToken ct);

    Task DeleteExpiredSessionsAsync(long now, CancellationToken ct);

    Task<int> CountLoginFailuresAsync(string key, long since, CancellationToken ct);

    /// <summary>Notes one failed log-in under each key and forgets failures older than <paramref name="forgetBefore"/>.</summary>
    Task RecordLoginFailureAsync(IReadOnlyList<string> keys, long at, long forgetBefore, CancellationToken ct);

    Task ClearLoginFailuresAsync(string key, CancellationToken ct);

    /// <summary>
    /// Records of a class sorted by one top-level key of their data (already validated as an
    /// identifier) or by "createdAt", "updatedAt" or "objectId".
    /// </summary>
    Task<IReadOnlyList<StoredRecord>> FindAsync(string className, string sortKey, bool descending, int limit, CancellationToken ct);

    Task<SaveResult> InsertOrMergeAsync(string newObjectId, RecordWrite write, long now, CancellationToken ct);

    Task<UpdateResult> UpdateAsync(string objectId, RecordWrite write, long now, CancellationToken ct);
}
