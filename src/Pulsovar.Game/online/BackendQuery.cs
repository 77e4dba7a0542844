namespace Pulsovar.Game.Online;

/// <summary>A find on one class of records: best first by a key, at most a number of them.</summary>
public sealed class BackendQuery(string className)
{
    public string ClassName { get; } = className;
    public string? DescendingKey { get; private set; }
    public int Limit { get; private set; } = 100;

    /// <summary>Keys (joined by commas) whose values form the groups of a per-group find; null: one list.</summary>
    public string? GroupKeys { get; private set; }

    /// <summary>The most records a per-group find keeps.</summary>
    public int MaxRecords { get; private set; } = 100;

    /// <summary>Makes the find return the best <see cref="Limit"/> of every group that shares the values of <paramref name="keys"/>.</summary>
    public BackendQuery PerGroup(string keys)
    {
        GroupKeys = keys;
        return this;
    }

    public BackendQuery SetMaxRecords(int max)
    {
        MaxRecords = max;
        return this;
    }

    public BackendQuery OrderByDescending(string key)
    {
        DescendingKey = key;
        return this;
    }

    public BackendQuery SetLimit(int limit)
    {
        Limit = limit;
        return this;
    }

    /// <summary>Runs the find on <paramref name="client"/>; without a client the completion is an error, still on the main thread.</summary>
    public void FindAsync(BackendClient? client, Action<IReadOnlyList<BackendRecord>?, BackendError?> done)
    {
        if (client == null)
        {
            Backend.Later(() => done(null, Backend.NotConfigured));
            return;
        }
        if (GroupKeys == null) client.FindRecords(ClassName, DescendingKey ?? "createdAt", Limit, done);
        else client.FindRecordsPerGroup(ClassName, DescendingKey ?? "createdAt", GroupKeys, Limit, MaxRecords, done);
    }
}
