using Pulsovar.Server.Storage;

namespace Pulsovar.Server.Accounts;

internal sealed record Session(string Token, UserRow User);

internal enum LogInStatus { Ok, BadCredentials, Throttled }

internal enum SignUpStatus { Ok, Taken, Throttled }

/// <summary>Sign-up with limits per address, log-in with failure limits, sessions and log-out.</summary>
internal sealed class AccountService(IRankingStore store, PasswordHasher hasher, ServerOptions options)
{
    public const int MaxUserNameLength = 100;
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 256;

    private long Now => options.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>A text saying what is wrong with the credentials, or null when they are acceptable.</summary>
    public static string? CheckCredentials(string? userName, string? password)
    {
        if (string.IsNullOrEmpty(userName) || userName.Trim().Length == 0) return "username is required";
        if (userName.Length > MaxUserNameLength) return $"username is longer than {MaxUserNameLength} characters";
        if (UserNames.HasHiddenCharacters(userName)) return "username contains control or invisible characters";
        if (string.IsNullOrEmpty(password)) return "password is required";
        if (password.Length < MinPasswordLength) return $"password is shorter than {MinPasswordLength} characters";
        if (password.Length > MaxPasswordLength) return $"password is longer than {MaxPasswordLength} characters";
        return null;
    }

    /// <summary>The new account's session; Taken when the name (compared loosely) is in use.</summary>
    public async Task<(SignUpStatus status, Session? session)> SignUpAsync(string userName, string password, string address, CancellationToken ct)
    {
        var now = Now;
        var attempt = SessionTokens.NewId();
        foreach (var (window, limit) in new[] { (TimeSpan.FromMinutes(1), options.SignUpsPerMinute), (TimeSpan.FromDays(1), options.SignUpsPerDay) })
        {
            var key = $"signup{(long)window.TotalMinutes}:{address}";
            if (!await store.ReserveLoginAttemptAsync(attempt, [key], now, now - (long)window.TotalMilliseconds, limit, ct))
                return (SignUpStatus.Throttled, null);
        }
        if (await store.FindUserByNameAsync(userName, ct) != null) return (SignUpStatus.Taken, null);
        string hash;
        try
        {
            hash = await hasher.HashAsync(password, ct);
        }
        catch (HashingBusyException)
        {
            await store.ReleaseLoginAttemptAsync(attempt, CancellationToken.None);
            throw;
        }
        var user = new UserRow(Guid.NewGuid().ToString("N"), userName, hash, now);
        if (!await store.CreateUserAsync(user, ct)) return (SignUpStatus.Taken, null);
        return (SignUpStatus.Ok, await OpenSessionAsync(user, ct));
    }

    public async Task<(LogInStatus status, Session? session)> LogInAsync(string userName, string password, string address, CancellationToken ct)
    {
        var accountKey = "user:" + UserNames.Key(userName);
        var addressKey = "addr:" + address;
        var now = Now;
        var since = now - (long)options.LoginFailureWindow.TotalMilliseconds;

        // The attempt is noted before the password is checked, and the note counts as a failure
        // until the check succeeds: guesses sent all at once meet the limit like guesses in a row.
        var attempt = SessionTokens.NewId();
        if (!await store.ReserveLoginAttemptAsync(attempt, [accountKey, addressKey], now, since, options.LoginFailureLimit, ct))
            return (LogInStatus.Throttled, null);

        UserRow? user;
        bool verified;
        try
        {
            user = await store.FindUserByNameAsync(userName, ct);
            if (options.BeforePasswordCheck != null) await options.BeforePasswordCheck(ct);
            verified = await hasher.VerifyAsync(password, user?.PasswordHash, ct) && user != null;
        }
        catch (HashingBusyException)
        {
            await store.ReleaseLoginAttemptAsync(attempt, CancellationToken.None);
            throw;
        }
        if (!verified) return (LogInStatus.BadCredentials, null);

        await store.ReleaseLoginAttemptAsync(attempt, ct);
        await store.ClearLoginFailuresAsync(accountKey, ct);
        await store.DeleteExpiredSessionsAsync(now, ct);
        return (LogInStatus.Ok, await OpenSessionAsync(user!, ct));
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
