using Pulsovar.Server.Accounts;

namespace Pulsovar.Server.Api;

/// <summary>Sign-up, log-in, log-out and the current user.</summary>
internal static class AccountEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPost("/users", SignUp);
        app.MapPost("/login", LogIn);
        app.MapPost("/logout", LogOut);
        app.MapGet("/users/me", Me);
    }

    private static async Task<IResult> SignUp(HttpContext context, AccountService accounts)
    {
        var (doc, bad) = await ApiIo.ReadJsonAsync(context);
        if (doc == null) return bad!;
        using (doc)
        {
            var name = ApiIo.StringProperty(doc.RootElement, "username");
            var password = ApiIo.StringProperty(doc.RootElement, "password");
            if (AccountService.CheckCredentials(name, password) is { } problem) return ApiIo.Error(400, problem);
            var (status, session) = await accounts.SignUpAsync(name!, password!, Address(context), context.RequestAborted);
            return status switch
            {
                SignUpStatus.Ok => Results.Json(SessionBody(session!), statusCode: 201),
                SignUpStatus.Throttled => ApiIo.Error(429, "too many sign-ups from this address; try again later"),
                _ => ApiIo.Error(409, "that username is already taken"),
            };
        }
    }

    private static async Task<IResult> LogIn(HttpContext context, AccountService accounts)
    {
        var (doc, bad) = await ApiIo.ReadJsonAsync(context);
        if (doc == null) return bad!;
        using (doc)
        {
            var name = ApiIo.StringProperty(doc.RootElement, "username");
            var password = ApiIo.StringProperty(doc.RootElement, "password");
            if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(password) || name.Length > AccountService.MaxUserNameLength ||
                password.Length > AccountService.MaxPasswordLength)
                return ApiIo.Error(400, "username and password are required");
            var (status, session) = await accounts.LogInAsync(name, password, Address(context), context.RequestAborted);
            return status switch
            {
                LogInStatus.Ok => Results.Json(SessionBody(session!)),
                LogInStatus.Throttled => ApiIo.Error(429, "too many failed log-ins; try again in a few minutes"),
                _ => ApiIo.Error(401, "invalid username or password"),
            };
        }
    }

    private static async Task<IResult> LogOut(HttpContext context, AccountService accounts)
    {
        var token = ApiIo.Token(context);
        if (string.IsNullOrEmpty(token) || !await accounts.LogOutAsync(token, context.RequestAborted)) return ApiIo.NoSession();
        return Results.Json(new { });
    }

    private static async Task<IResult> Me(HttpContext context, AccountService accounts)
    {
        var user = await ApiIo.SessionUserAsync(context, accounts);
        return user == null ? ApiIo.NoSession() : Results.Json(new { objectId = user.Id, username = user.UserName });
    }

    private static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private static object SessionBody(Session s) => new { objectId = s.User.Id, username = s.User.UserName, sessionToken = s.Token };
}
