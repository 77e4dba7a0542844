using System.Diagnostics;
using System.Globalization;

namespace Pulsovar.Server.Api;

/// <summary>
/// One log line per request: method, path, status and milliseconds. Only the path is written,
/// never the query string, headers or body, so tokens and passwords stay out of the log.
/// An exception becomes a 500 with a plain message; its type is logged, not its data.
/// </summary>
internal sealed class RequestLogging(RequestDelegate next, ServerOptions options)
{
    private readonly Action<string> write = options.Log ?? (line => Console.Out.WriteLine(line));

    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        string? failure = null;
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException e)
        {
            if (!context.Response.HasStarted)
            {
                var message = e.StatusCode == StatusCodes.Status413PayloadTooLarge
                    ? $"the request body is larger than {ServerOptions.MaxBodyBytes} bytes"
                    : "the request is malformed";
                await Results.Json(new { error = message }, statusCode: e.StatusCode).ExecuteAsync(context);
            }
        }
        catch (Accounts.HashingBusyException)
        {
            if (!context.Response.HasStarted)
            {
                context.Response.Headers.RetryAfter = "2";
                await Results.Json(new { error = "the server is busy checking passwords; try again in a moment" }, statusCode: 503)
                    .ExecuteAsync(context);
            }
        }
        catch (Exception e) when (!context.RequestAborted.IsCancellationRequested)
        {
            failure = e.GetType().Name;
            if (!context.Response.HasStarted)
                await Results.Json(new { error = "internal server error" }, statusCode: 500).ExecuteAsync(context);
        }
        finally
        {
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var line = string.Create(CultureInfo.InvariantCulture,
                $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {context.Request.Method} {context.Request.Path} {context.Response.StatusCode} {ms:0.0}ms");
            write(failure == null ? line : line + " " + failure);
        }
    }
}
