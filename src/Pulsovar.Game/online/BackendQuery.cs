namespace Pulsovar.Game.Online;

/// <summary>A find on one class of records: best first by a key, at most a number of them.</summary>
public sealed class BackendQuery(string className)
{
    public string ClassName { get; } = className;
    public string? DescendingKey { get; private set; }
    public int Limit { get; private set; } = 100;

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
        client.FindRecords(ClassName, DescendingKey ?? "createdAt", Limit, done);
    }
}
