/*
 * Finds, counts and saves records, with the rules on kept values and dedupe keys written into the
 * SQL itself rather than checked in C# between two statements. A find picks one of two query texts
 * and then shares a single reading loop that enforces the size bound. Saves come in two forms:
 * InsertOrMergeAsync resolves a clash on class, owner and dedupe key, while UpdateAsync addresses
 * a known object id and explains a miss with a second query. Both report success even when the
 * stored data outranks the new data and stays.
 */
using System.Data.Common;

namespace Pulsovar.Server.Storage;

internal abstract partial class SqlStore
{
    /// <summary>
    /// The best records of each group (records sharing a dedupe key) named in @groups, by kept
    /// value, then age. Parameters: @class, @groups, @limit (per group), @total.
    /// </summary>
    protected abstract string GroupedFindSql { get; }

    /// <summary>The dedupe keys of a grouped find as the @groups parameter.</summary>
    protected abstract object GroupsArgument(IReadOnlyList<string> groups);

    public Task<FoundRecords> FindAsync(FindQuery q, CancellationToken ct)
    {
        string sql;
        // A grouped find has its order fixed in the SQL, so SortKey, Descending and ByKeptValue
        // have no effect on it.
        if (q.Groups != null)
        {
            sql = GroupedFindSql;
        }
        else
        {
            var direction = q.Descending ? "DESC" : "ASC";
            // The kept value has its own column and index; other keys are read out of the data.
            var orderBy = q.ByKeptValue
                ? $"keep_max {direction}"
                : q.SortKey switch
                {
                    "createdAt" => $"created_at {direction}",
                    "updatedAt" => $"updated_at {direction}",
                    "objectId" => $"object_id {direction}",
                    _ => $"{SortExpression} {direction} NULLS LAST",
                };
            sql = "SELECT object_id, owner_id, data, created_at, updated_at FROM records WHERE class_name = @class " +
                  $"ORDER BY {orderBy}, created_at, object_id LIMIT @limit";
        }
        return Run(async c =>
        {
            await using var cmd = Command(c, null, sql, ("class", q.ClassName), ("sortKey", SortKeyArgument(q.SortKey)), ("limit", q.Limit),
                ("total", q.MaxRecords), ("groups", q.Groups == null ? null : GroupsArgument(q.Groups)));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            // Created inside the unit of work, so a repeat after a broken connection starts from
            // an empty list and zero bytes.
            var list = new List<StoredRecord>();
            long bytes = 0;
            while (await r.ReadAsync(ct))
            {
                var row = new StoredRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4));
                bytes += StoredRecord.FramingBytes + row.ObjectId.Length + System.Text.Encoding.UTF8.GetByteCount(row.DataJson);
                // Tested before the row is added, so the list stays within MaxBytes and reading
                // stops early. With 10-character ids and 200 bytes of data a row costs 96 + 10 +
                // 200 = 306: a bound of 1000 takes three rows (918), and the fourth (1224) gives
                // TooLarge with those three.
                if (bytes > q.MaxBytes) return new FoundRecords(list, TooLarge: true);
                list.Add(row);
            }
            return new FoundRecords(list, TooLarge: false);
        }, ct);
    }

    /// <summary>
    /// The filter on owner and class matches the records_owner index from the third schema step.
    /// </summary>
    public Task<long> CountOwnRecordsAsync(string ownerId, string exceptClass, CancellationToken ct) =>
        Run(async c =>
        {
            await using var cmd = Command(c, null, "SELECT COUNT(*) FROM records WHERE owner_id = @owner AND class_name <> @except",
                ("owner", ownerId), ("except", exceptClass));
            return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct));
        }, ct);

    /// <summary>
    /// With 500 stored, a save of 700 or another 500 replaces data and updated_at, while 300 leaves
    /// both. A null on either side makes the comparison null, which falls to ELSE and keeps the
    /// stored data. The object id and created_at of an existing record stay as they were.
    /// </summary>
    public Task<SaveResult> InsertOrMergeAsync(string newObjectId, RecordWrite write, long now, CancellationToken ct)
    {
        // One statement, so two saves racing for the same key leave one row holding the larger value.
        var sql =
            "INSERT INTO records (object_id, class_name, owner_id, dedupe_key, keep_max, data, created_at, updated_at) " +
            "VALUES (@id, @class, @owner, @dedupe, @keep, @data, @now, @now) " +
            "ON CONFLICT (class_name, owner_id, dedupe_key) DO UPDATE SET " +
            "data = CASE WHEN excluded.keep_max >= records.keep_max THEN excluded.data ELSE records.data END, " +
            "updated_at = CASE WHEN excluded.keep_max >= records.keep_max THEN excluded.updated_at ELSE records.updated_at END, " +
            $"keep_max = {Greatest}(records.keep_max, excluded.keep_max) " +
            "RETURNING object_id, created_at, updated_at";
        return Run(async c =>
        {
            await using var cmd = Command(c, null, sql, ("id", newObjectId), ("class", write.ClassName), ("owner", write.OwnerId),
                ("dedupe", write.DedupeKey), ("keep", (object?)write.KeepMax ?? DBNull.Value), ("now", now), ("data", write.DataJson));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            // DO UPDATE has no WHERE, so a row comes back even when the stored values were kept; a
            // missing row is a real failure.
            if (!await r.ReadAsync(ct)) throw new InvalidOperationException("save returned no row");
            var id = r.GetString(0);
            // A merge returns the existing record's id, so equality with the proposed id means a
            // new row. This relies on the caller passing an unused id.
            return new SaveResult(id, id == newObjectId, r.GetInt64(1), r.GetInt64(2));
        }, ct);
    }

    public Task<UpdateResult> UpdateAsync(string objectId, RecordWrite write, long now, CancellationToken ct)
    {
        // The dedupe key never changes by update (a HighScore keeps its title and level); a lower
        // KeepMax keeps the stored data. Both checks sit in the statement, so a concurrent save
        // cannot slip in between.
        const string keep = "(keep_max > @keep)";
        // With 500 stored, 300 keeps all three columns and 500 or more replaces them. A null on
        // either side makes the test null, so here, unlike in the merge, the new data is written.
        var sql =
            $"UPDATE records SET data = CASE WHEN {keep} THEN data ELSE @data END, " +
            $"updated_at = CASE WHEN {keep} THEN updated_at ELSE @now END, " +
            $"keep_max = CASE WHEN {keep} THEN keep_max ELSE @keep END " +
            "WHERE object_id = @id AND class_name = @class AND owner_id = @owner AND dedupe_key = @dedupe RETURNING updated_at";
        return Run(async c =>
        {
            await using (var cmd = Command(c, null, sql, ("id", objectId), ("class", write.ClassName), ("owner", write.OwnerId),
                             ("dedupe", write.DedupeKey), ("keep", (object?)write.KeepMax ?? DBNull.Value), ("now", now), ("data", write.DataJson)))
            {
                var updated = await cmd.ExecuteScalarAsync(ct);
                // A row that matched but kept its data also counts as Updated, and carries its old
                // time.
                if (updated != null && updated != DBNull.Value) return new UpdateResult(UpdateStatus.Updated, Convert.ToInt64(updated));
            }
            // Reached only when no row matched. Looking up by id and class alone tells the reasons
            // apart.
            await using var find = Command(c, null, "SELECT owner_id FROM records WHERE object_id = @id AND class_name = @class",
                ("id", objectId), ("class", write.ClassName));
            var owner = await find.ExecuteScalarAsync(ct);
            if (owner == null || owner == DBNull.Value) return new UpdateResult(UpdateStatus.NotFound);
            // The owner is judged first: a stranger gets NotOwner even if the dedupe key differs
            // as well. With the right owner, the dedupe key is the condition left to have failed.
            return new UpdateResult((string)owner == write.OwnerId ? UpdateStatus.KeyChanged : UpdateStatus.NotOwner);
        }, ct);
    }
}
