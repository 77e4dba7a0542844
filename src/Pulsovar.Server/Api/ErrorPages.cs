using Microsoft.AspNetCore.Diagnostics;

namespace Pulsovar.Server.Api;

/// <summary>The JSON message of an error answer that no endpoint wrote (no such route, wrong method, ...).</summary>
internal static class ErrorPages
{
    public static Task WriteAsync(StatusCodeContext status)
    {
        var code = status.HttpContext.Response.StatusCode;
        var message = code switch
        {
            404 => "no such route",
            405 => "the route does not take this method",
            415 => "the body must be JSON, sent as Content-Type: application/json",
            _ => "the request was refused",
        };
        return Results.Json(new { error = message }, statusCode: code).ExecuteAsync(status.HttpContext);
    }
}
