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

    /// <summary>The body as JSON, or a result saying why it cannot be read.</summary>
    public static async Task<(JsonDocument? doc, IResult? error)> ReadJsonAsync(HttpContext context)
    {
        if (context.Request.ContentLength is > ServerOptions.MaxBodyBytes)
            return (null, Error(413, $"the request body is larger than {ServerOptions.MaxBodyBytes} bytes"));
        try
        {
            var doc = await JsonDocument.ParseAsync(context.Request.Body, new JsonDocumentOptions { MaxDepth = 8 }, context.RequestAborted);
            return (doc, null);
        }
        catch (JsonException)
        {
            return (null, Error(400, "the body is not valid JSON"));
        }
    }

    public static string? StringProperty(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()
            : null;

    public static string Iso(long unixMs) => DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ");
}
