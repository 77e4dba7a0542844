namespace Pulsovar.Server.Api;

/// <summary>
/// Bounds on the request line and headers, answered with a JSON message (Kestrel's own bounds,
/// set above these, would answer with an empty body).
/// </summary>
internal sealed class RequestLimits(RequestDelegate next)
{
    public const int MaxHeaderBytes = 16 * 1024;
    public const int MaxTargetLength = 8 * 1024;

    public Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        if (request.Path.Value?.Length + request.QueryString.Value?.Length > MaxTargetLength)
            return Results.Json(new { error = $"the request address is longer than {MaxTargetLength} characters" }, statusCode: 414)
                .ExecuteAsync(context);
        long headerBytes = 0;
        foreach (var (name, values) in request.Headers)
        {
            headerBytes += name.Length + 4;
            foreach (var v in values) headerBytes += v?.Length ?? 0;
        }
        if (headerBytes > MaxHeaderBytes)
            return Results.Json(new { error = $"the request headers are larger than {MaxHeaderBytes} bytes" }, statusCode: 431)
                .ExecuteAsync(context);
        return next(context);
    }
}
