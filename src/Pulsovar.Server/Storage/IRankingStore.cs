namespace Pulsovar.Server.Storage;

internal sealed record UserRow(string Id, string UserName, string PasswordHash, long CreatedAt);

internal sealed record StoredRecord(string ObjectId, string OwnerId, string DataJson, long CreatedAt, long UpdatedAt)
{
    /// <summary>Bytes an answer spends on one record besides its id and data: the dates, key names and punctuation.</summary>
    public const int FramingBytes = 96;
}

/// <summary>
/// A find. <paramref name="ByKeptValue"/>: sort by the kept value (the key a class never lowers)
/// instead of reading <paramref name="SortKey"/> out of the data. <paramref name="Groups"/>: instead
/// of one list, the best <paramref name="Limit"/> records of each of these dedupe keys, best first by
/// kept value. At most <paramref name="MaxRecords"/> records in all, and the data of those found at
/// most <paramref name="MaxBytes"/>.
/// </summary>
internal sealed record FindQuery(string ClassName, string SortKey, bool Descending, int Limit, bool ByKeptValue,
    IReadOnlyList<string>? Groups, int MaxRecords, long MaxBytes);

/// <summary>The records found; <paramref name="TooLarge"/> when they would have passed the answer's size bound.</summary>
internal sealed record FoundRecords(IReadOnlyList<StoredRecord> Rows, bool TooLarge);

/// <summary>
/// One record to write. <paramref name="DedupeKey"/> is unique per class and owner: a create
/// that meets an existing key merges into that record. <paramref name="KeepMax"/>, when set,
/// is the value that may never go down: the stored data is replaced only by data whose
/// KeepMax is at least the stored one.
/// </summary>
internal sealed record RecordWrite(string ClassName, string OwnerId, string DataJson, string DedupeKey, long? KeepMax);

internal sealed record SaveResult(string ObjectId, bool Created, long CreatedAt, long UpdatedAt);

/// <summary>KeyChanged: the update would move the record to another dedupe key, which records never do.</summary>
internal enum UpdateStatus { Updated, NotFound, NotOwner, KeyChanged }

internal sealed record UpdateResult(UpdateStatus Status, long UpdatedAt = 0);

/// <summary>Everything the server keeps. The server itself is stateless beyond this store.</summary>
internal interface IRankingStore : IAsyncDisposable
{
    string Kind { get; }

    /// <summary>Creates the schema or brings it up to date; safe when several servers start at once.</summary>
    Task MigrateAsync(CancellationToken ct);

    Task<bool> PingAsync(CancellationToken ct);

    /// <summary>False when the user name (compared as <see cref="Accounts.UserNames.Key"/>) is taken.</summary>
    Task<bool> CreateUserAsync(UserRow user, CancellationToken ct);

    Task<UserRow?> FindUserByNameAsync(string userName, CancellationToken ct);

    Task CreateSessionAsync(string tokenHash, string userId, long createdAt, long expiresAt, CancellationToken ct);

    Task<UserRow?> FindSessionUserAsync(string tokenHash, long now, CancellationToken ct);

    Task<bool> DeleteSessionAsync(string tokenHash, CancellationToken ct);

    Task DeleteExpiredSessionsAsync(long now, CancellationToken ct);

    /// <summary>
    /// Notes a log-in attempt under each key, unless one of the keys already holds
    /// <paramref name="limit"/> attempts after <paramref name="since"/>: then nothing is noted and
    /// the answer is false. Atomic across every server on the database, so concurrent attempts
    /// can never pass the limit together. An attempt stays noted (as a failure) until released.
    /// </summary>
    Task<bool> ReserveLoginAttemptAsync(string attemptId, IReadOnlyList<string> keys, long at, long since, int limit, CancellationToken ct);

    /// <summary>Forgets an attempt that did not fail (it succeeded, or was never tried).</summary>
    Task ReleaseLoginAttemptAsync(string attemptId, CancellationToken ct);

    Task ClearLoginFailuresAsync(string key, CancellationToken ct);

    Task<FoundRecords> FindAsync(FindQuery query, CancellationToken ct);

    /// <summary>How many records the owner holds in classes other than <paramref name="exceptClass"/>.</summary>
    Task<long> CountOwnRecordsAsync(string ownerId, string exceptClass, CancellationToken ct);

    Task<SaveResult> InsertOrMergeAsync(string newObjectId, RecordWrite write, long now, CancellationToken ct);

    Task<UpdateResult> UpdateAsync(string objectId, RecordWrite write, long now, CancellationToken ct);
}
