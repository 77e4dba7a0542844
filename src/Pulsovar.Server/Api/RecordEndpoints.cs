using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Pulsovar.Server.Accounts;
using Pulsovar.Server.Records;
using Pulsovar.Server.Storage;

namespace Pulsovar.Server.Api;

/// <summary>Finding and saving records of a class.</summary>
internal static class RecordEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/classes/{className}", Find);
        app.MapPost("/classes/{className}", Create);
        app.MapPut("/classes/{className}/{objectId}", Update);
    }

    private static async Task<IResult> Find(HttpContext context, string className, IRankingStore store, HighScoreTitles titles)
    {
        if (!RecordRules.IsIdentifier(className)) return ApiIo.Error(400, "not a class name");
        var order = context.Request.Query["order"].ToString();
        var descending = order.StartsWith('-');
        var key = descending ? order[1..] : order;
        if (key.Length == 0) key = "createdAt";
        if (!RecordRules.IsIdentifier(key)) return ApiIo.Error(400, "order must be a key name, with \"-\" in front for descending");

        var limit = RecordRules.DefaultFind;
        var limitText = context.Request.Query["limit"].ToString();
        if (limitText.Length > 0 &&
            (!int.TryParse(limitText, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit < 1))
            return ApiIo.Error(400, "limit must be a whole number from 1");

        var highScore = className == HighScoreRules.ClassName;
        var byKept = highScore && key == HighScoreRules.KeptKey;
        FindQuery query;
        var perGroup = context.Request.Query["perGroup"].ToString();
        if (perGroup.Length > 0)
        {
            // The best of each song and difficulty: the game's boards, in one request.
            if (!highScore || perGroup != HighScoreRules.GroupKeys || !byKept || !descending)
                return ApiIo.Error(400, $"perGroup is {HighScoreRules.GroupKeys} on {HighScoreRules.ClassName} with order=-{HighScoreRules.KeptKey}");
            limit = Math.Min(limit, RecordRules.MaxPerGroup);
            var groups = titles.Groups;
            query = new FindQuery(className, key, true, limit, true, groups, groups.Count * limit, ServerOptions.MaxAnswerBytes);
        }
        else
        {
            limit = Math.Min(limit, RecordRules.MaxFind);
            query = new FindQuery(className, key, descending, limit, byKept, null, limit, ServerOptions.MaxAnswerBytes);
        }

        var found = await store.FindAsync(query, context.RequestAborted);
        if (found.TooLarge)
            return ApiIo.Error(400, $"the answer would be larger than {ServerOptions.MaxAnswerBytes / (1024 * 1024)} MiB; ask for fewer records");
        return new RecordsResult(found.Rows);
    }

    private static async Task<IResult> Create(HttpContext context, string className, IRankingStore store, AccountService accounts,
        ServerOptions options, HighScoreTitles titles)
    {
        var (user, write, refusal) = await ReadWriteAsync(context, className, accounts, titles, dedupeKeyForPlainClass: null);
        if (refusal != null) return refusal;
        // Every create outside HighScore adds a record: without a bound one account could fill the disk.
        if (className != HighScoreRules.ClassName
            && await store.CountOwnRecordsAsync(user!.Id, HighScoreRules.ClassName, context.RequestAborted) >= options.RecordsPerUser)
            return ApiIo.Error(403, $"an account keeps at most {options.RecordsPerUser} records outside {HighScoreRules.ClassName}");
        var id = SessionTokens.NewId();
        var saved = await store.InsertOrMergeAsync(id, write! with { DedupeKey = write.DedupeKey == "" ? id : write.DedupeKey },
            Now(options), context.RequestAborted);
        var body = new { objectId = saved.ObjectId, createdAt = ApiIo.Iso(saved.CreatedAt), updatedAt = ApiIo.Iso(saved.UpdatedAt) };
        return Results.Json(body, statusCode: saved.Created ? 201 : 200);
    }

    private static async Task<IResult> Update(HttpContext context, string className, string objectId, IRankingStore store,
        AccountService accounts, ServerOptions options, HighScoreTitles titles)
    {
        if (objectId.Length > 64) return ApiIo.Error(404, "no such record");
        var (_, write, refusal) = await ReadWriteAsync(context, className, accounts, titles, dedupeKeyForPlainClass: objectId);
        if (refusal != null) return refusal;
        var result = await store.UpdateAsync(objectId, write!, Now(options), context.RequestAborted);
        return result.Status switch
        {
            UpdateStatus.Updated => Results.Json(new { objectId, updatedAt = ApiIo.Iso(result.UpdatedAt) }),
            UpdateStatus.NotOwner => ApiIo.Error(403, "only the owner of a record can change it"),
            UpdateStatus.KeyChanged => ApiIo.Error(409, "the title and level of a record cannot change; save a new record for another song or level"),
            _ => ApiIo.Error(404, "no such record"),
        };
    }

    /// <summary>Session, body and class rules of a save; the owner is always the session's user.</summary>
    private static async Task<(UserRow? user, RecordWrite? write, IResult? refusal)> ReadWriteAsync(
        HttpContext context, string className, AccountService accounts, HighScoreTitles titles, string? dedupeKeyForPlainClass)
    {
        if (!RecordRules.IsIdentifier(className)) return (null, null, ApiIo.Error(400, "not a class name"));
        var user = await ApiIo.SessionUserAsync(context, accounts);
        if (user == null) return (null, null, ApiIo.NoSession());
        var (doc, bad) = await ApiIo.ReadJsonAsync(context);
        if (doc == null) return (null, null, bad);
        using (doc)
        {
            var (fields, error) = RecordRules.Read(doc.RootElement);
            if (fields == null) return (null, null, ApiIo.Error(400, error!));
            var dedupe = dedupeKeyForPlainClass ?? "";
            long? keepMax = null;
            if (className == HighScoreRules.ClassName)
            {
                var (ok, status, problem) = HighScoreRules.Check(fields, user.UserName, titles.All);
                if (ok == null) return (null, null, ApiIo.Error(status, problem!));
                dedupe = ok.DedupeKey;
                keepMax = ok.Score;
            }
            return (user, new RecordWrite(className, user.Id, fields.ToJson(), dedupe, keepMax), null);
        }
    }

    private static long Now(ServerOptions options) => options.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Writes found records as {"results":[...]} straight to the response.</summary>
    private sealed class RecordsResult(IReadOnlyList<StoredRecord> rows) : IResult
    {
        public async Task ExecuteAsync(HttpContext context)
        {
            context.Response.ContentType = "application/json; charset=utf-8";
            await using var w = new Utf8JsonWriter(context.Response.BodyWriter, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
            w.WriteStartObject();
            w.WriteStartArray("results");
            var item = new StringBuilder();
            foreach (var row in rows)
            {
                // The stored data is a JSON object the server wrote itself, and the three
                // fields in front are server-made ids and dates, so the item is spliced as
                // text rather than parsed again.
                var inner = row.DataJson.AsSpan().Trim()[1..^1].Trim();
                item.Clear().Append("{\"objectId\":\"").Append(row.ObjectId)
                    .Append("\",\"createdAt\":\"").Append(ApiIo.Iso(row.CreatedAt))
                    .Append("\",\"updatedAt\":\"").Append(ApiIo.Iso(row.UpdatedAt)).Append('"');
                if (!inner.IsEmpty) item.Append(',').Append(inner);
                item.Append('}');
                w.WriteRawValue(item.ToString(), skipInputValidation: true);
                if (w.BytesPending > 16 * 1024) await w.FlushAsync();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            await w.FlushAsync();
        }
    }
}
