using Pulsovar.Server.Storage;

namespace Pulsovar.Server.Accounts;

internal sealed record Session(string Token, UserRow User);

internal enum LogInStatus { Ok, BadCredentials, Throttled }

/// <summary>Sign-up, log-in with failure limits, sessions and log-out.</summary>
internal sealed class AccountService(IRankingStore store, PasswordHasher hasher, ServerOptions options)
{
    public const int MaxUserNameLength = 100;
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 256;

    private long Now => options.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>A text saying what is wrong with the credentials, or null when they are acceptable.</summary>
    public static string? CheckCredentials(string? userName, string? password)
    {
        if (string.IsNullOrEmpty(userName)) return "username is required";
        if (userName.Length > MaxUserNameLength) return $"username is longer than {MaxUserNameLength} characters";
        if (userName.Any(char.IsControl)) return "username contains control characters";
        if (string.IsNullOrEmpty(password)) return "password is required";
        if (password.Length < MinPasswordLength) return $"password is shorter than {MinPasswordLength} characters";
        if (password.Length > MaxPasswordLength) return $"password is longer than {MaxPasswordLength} characters";
        return null;
    }

    /// <summary>The new account's session, or null when the user name is taken.</summary>
    public async Task<Session?> SignUpAsync(string userName, string password, CancellationToken ct)
    {
        if (await store.FindUserByNameAsync(userName, ct) != null) return null;
        var user = new UserRow(Guid.NewGuid().ToString("N"), userName, await hasher.HashAsync(password, ct), Now);
        if (!await store.CreateUserAsync(user, ct)) return null;
        return await OpenSessionAsync(user, ct);
    }

    public async Task<(LogInStatus status, Session? session)> LogInAsync(string userName, string password, string address, CancellationToken ct)
    {
        var accountKey = "user:" + userName;
        var addressKey = "addr:" + address;
        var now = Now;
        var since = now - (long)options.LoginFailureWindow.TotalMilliseconds;
        if (await store.CountLoginFailuresAsync(accountKey, since, ct) >= options.LoginFailureLimit ||
            await store.CountLoginFailuresAsync(addressKey, since, ct) >= options.LoginFailureLimit)
            return (LogInStatus.Throttled, null);

        var user = await store.FindUserByNameAsync(userName, ct);
        if (!await hasher.VerifyAsync(password, user?.PasswordHash, ct) || user == null)
        {
            await store.RecordLoginFailureAsync([accountKey, addressKey], now, since, ct);
            return (LogInStatus.BadCredentials, null);
        }
        await store.ClearLoginFailuresAsync(accountKey, ct);
        await store.DeleteExpiredSessionsAsync(now, ct);
        return (LogInStatus.Ok, await OpenSessionAsync(user, ct));
    }

    public Task<bool> LogOutAsync(string token, CancellationToken ct) => store.DeleteSessionAsync(SessionTokens.Hash(token), ct);

    public async Task<UserRow?> ResolveAsync(string? token, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 100) return null;
        return await store.FindSessionUserAsync(SessionTokens.Hash(token), Now, ct);
    }

    private async Task<Session> OpenSessionAsync(UserRow user, CancellationToken ct)
    {
        var token = SessionTokens.NewToken();
        var now = Now;
        await store.CreateSessionAsync(SessionTokens.Hash(token), user.Id, now, now + (long)options.SessionLifetime.TotalMilliseconds, ct);
        return new Session(token, user);
    }
}
