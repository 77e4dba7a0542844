using System.Text.Json;
using Pulsovar.Server.Accounts;
using Pulsovar.Server.Storage;

namespace Pulsovar.Server.Api;

/// <summary>Request and response plumbing shared by the endpoints.</summary>
internal static class ApiIo
{
    public const string SessionHeader = "X-Session-Token";

    public static IResult Error(int status, string message) => Results.Json(new { error = message }, statusCode: status);

    public static IResult NoSession() => Error(401, "a valid session is required (header " + SessionHeader + ")");

    public static string? Token(HttpContext context) =>
        context.Request.Headers.TryGetValue(SessionHeader, out var v) && v.Count == 1 ? v[0] : null;

    public static Task<UserRow?> SessionUserAsync(HttpContext context, AccountService accounts) =>
        accounts.ResolveAsync(Token(context), context.RequestAborted);

    /// <summary>
    /// The body as JSON whose every text is valid Unicode without NUL, or a result saying why it
    /// cannot be read. Only a JSON body is read: a form or plain text, which a web page of any
    /// site can send, is refused.
    /// </summary>
    public static async Task<(JsonDocument? doc, IResult? error)> ReadJsonAsync(HttpContext context)
    {
        if (!context.Request.HasJsonContentType())
            return (null, Error(415, "the body must be JSON, sent as Content-Type: application/json"));
        if (context.Request.ContentLength is > ServerOptions.MaxBodyBytes)
            return (null, Error(413, $"the request body is larger than {ServerOptions.MaxBodyBytes} bytes"));
        JsonDocument doc;
        try
        {
            doc = await JsonDocument.ParseAsync(context.Request.Body, new JsonDocumentOptions { MaxDepth = 8 }, context.RequestAborted);
        }
        catch (JsonException)
        {
            return (null, Error(400, "the body is not valid JSON"));
        }
        if (TextProblem(doc.RootElement) is { } problem)
        {
            doc.Dispose();
            return (null, Error(400, problem));
        }
        return (doc, null);
    }

    /// <summary>
    /// What is wrong with the texts of a JSON value: invalid UTF-8, a lone surrogate escape, or
    /// NUL (which PostgreSQL cannot store), in a key or a value; null when they are all fine.
    /// </summary>
    private static string? TextProblem(JsonElement e)
    {
        try
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String:
                    return e.GetString()!.Contains('\0') ? "texts must not contain the NUL character" : null;
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        if (p.Name.Contains('\0')) return "texts must not contain the NUL character";
                        if (TextProblem(p.Value) is { } inner) return inner;
                    }
                    return null;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray())
                        if (TextProblem(item) is { } inner) return inner;
                    return null;
                default:
                    return null;
            }
        }
        catch (InvalidOperationException)
        {
            return "the body holds text that is not valid Unicode (invalid UTF-8 or a lone surrogate)";
        }
    }

    public static string? StringProperty(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()
            : null;

    public static string Iso(long unixMs) => DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ");
}
