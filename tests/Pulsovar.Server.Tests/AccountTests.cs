/*
 * Exercises sign-up, log-in, log-out, session expiry and log-in throttling over HTTP. Each test
 * starts its own server, creates the accounts it needs and judges the server by status codes and
 * JSON answers. Tests fed by TestServer.Stores run once per store, while the others use SQLite
 * alone. Where time matters, a manual clock handed to the server options is moved forward, so no
 * test waits for a lock or a session to run out.
 */
using System.Net.Http.Json;

namespace Pulsovar.Server.Tests;

public class AccountTests
{
    /// <summary>
    /// The anonymous type's member names become the JSON keys, so renaming the password parameter
    /// would change the request body.
    /// </summary>
    private static object Credentials(string name, string password) => new { username = name, password };

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task SignUpLogInAndLogOut(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        var signUpToken = await server.SignUpAsync("alice", "correct horse");

        using (var me = await server.SendAsync(HttpMethod.Get, "users/me", signUpToken))
        {
            Assert.Equal(200, (int)me.StatusCode);
            Assert.Equal("alice", (await TestServer.Json(me)).GetProperty("username").GetString());
        }

        using var login = await server.Http.PostAsJsonAsync("login", Credentials("alice", "correct horse"));
        Assert.Equal(200, (int)login.StatusCode);
        var loginToken = (await TestServer.Json(login)).GetProperty("sessionToken").GetString()!;
        // Sign-up already opened a session; log-in must open a second one, or the check below that
        // log-out ends just one of them would prove nothing.
        Assert.NotEqual(signUpToken, loginToken);

        using (var logout = await server.SendAsync(HttpMethod.Post, "logout", loginToken))
            Assert.Equal(200, (int)logout.StatusCode);
        using (var revoked = await server.SendAsync(HttpMethod.Get, "users/me", loginToken))
            Assert.Equal(401, (int)revoked.StatusCode);
        // The token was revoked by the first log-out, so a repeated log-out is refused as
        // unauthenticated rather than answered with success.
        using (var again = await server.SendAsync(HttpMethod.Post, "logout", loginToken))
            Assert.Equal(401, (int)again.StatusCode);
        // Log-out ends the session whose token was sent, not the account's other sessions: the
        // token from sign-up still works.
        using (var other = await server.SendAsync(HttpMethod.Get, "users/me", signUpToken))
            Assert.Equal(200, (int)other.StatusCode);
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task WrongPasswordAndUnknownUserAreRefusedAlike(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        await server.SignUpAsync("alice", "correct horse");

        // Differs from the real password only in the case of its first letter, so this also shows
        // that passwords are compared case-sensitively.
        using var wrong = await server.Http.PostAsJsonAsync("login", Credentials("alice", "Correct horse"));
        using var unknown = await server.Http.PostAsJsonAsync("login", Credentials("nobody", "correct horse"));

        Assert.Equal(401, (int)wrong.StatusCode);
        Assert.Equal(401, (int)unknown.StatusCode);
        // Equal status codes are not enough: the error texts must match as well, or the wording
        // would tell a caller which names have accounts.
        Assert.Equal((await TestServer.Json(wrong)).GetProperty("error").GetString(),
            (await TestServer.Json(unknown)).GetProperty("error").GetString());
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task ATakenNameIsRefused(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        await server.SignUpAsync("alice");

        // The password is a valid but different one, so the conflict can only come from the name.
        using var r = await server.Http.PostAsJsonAsync("users", Credentials("alice", "another password"));

        Assert.Equal(409, (int)r.StatusCode);
    }

    /// <summary>
    /// Counterpart of the refusal test below: joiners and tag characters are invisible, yet these
    /// names need them. A rule that refused every invisible character would break this test.
    /// </summary>
    [Theory]
    [InlineData("プレイヤー")]
    [InlineData("\U0001F468\u200D\U0001F469\u200D\U0001F467")] // a family emoji: people joined by zero-width joiners
    [InlineData("\u0645\u06CC\u200C\u062E\u0648\u0627\u0647\u0645")] // Persian, whose words need the non-joiner
    [InlineData("\U0001F3F4\U000E0067\U000E0062\U000E0073\U000E0063\U000E0074\U000E007F")] // a flag written with tag characters
    public async Task NamesAsTheirScriptsAreWrittenAreAccepted(string name)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);

        using var r = await server.Http.PostAsJsonAsync("users", Credentials(name, "long enough"));

        Assert.Equal(201, (int)r.StatusCode);
    }

    [Theory]
    [InlineData("", "long enough")]
    [InlineData("bob", "short")]
    [InlineData("bob\n", "long enough")]
    [InlineData("\u200b", "long enough")]
    [InlineData("bo\u200bb", "long enough")]
    [InlineData("\ufeffbob", "long enough")]
    [InlineData("\u202ebob", "long enough")]
    [InlineData("bob\u2028", "long enough")]
    [InlineData(null, "long enough")]
    [InlineData("bob", null)]
    public async Task UnfitCredentialsAreRefusedWithAReason(string? name, string? password)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);

        // Builds the body itself instead of calling Credentials, whose parameters are not
        // nullable; a null here is sent as a JSON null.
        using var r = await server.Http.PostAsJsonAsync("users", new { username = name, password });

        Assert.Equal(400, (int)r.StatusCode);
        Assert.False(string.IsNullOrEmpty((await TestServer.Json(r)).GetProperty("error").GetString()));
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task RepeatedFailuresOnOneAccountLockItForAWhile(string store)
    {
        var clock = new ManualClock();
        await using var server = await TestServer.StartAsync(store, o => o.Clock = clock);
        await server.SignUpAsync("alice", "correct horse");

        // Ten wrong guesses are each answered with 401. The eleventh attempt carries the right
        // password and still gets 429, so the lock is checked whatever password is sent.
        for (var i = 0; i < 10; i++)
        {
            using var miss = await server.Http.PostAsJsonAsync("login", Credentials("alice", "guess " + i));
            Assert.Equal(401, (int)miss.StatusCode);
        }
        using (var locked = await server.Http.PostAsJsonAsync("login", Credentials("alice", "correct horse")))
            Assert.Equal(429, (int)locked.StatusCode);

        // Six minutes on the manual clock are enough for the lock to have ended, and the same
        // credentials then work again.
        clock.Now += TimeSpan.FromMinutes(6);
        using var later = await server.Http.PostAsJsonAsync("login", Credentials("alice", "correct horse"));
        Assert.Equal(200, (int)later.StatusCode);
    }

    [Fact]
    public async Task RepeatedFailuresFromOneAddressLockEveryAccountFromIt()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        await server.SignUpAsync("victim", "correct horse");

        // Each miss uses another name, user0 to user9, so no single account collects more than one
        // failure. The 429 for the victim, whose password is right, must therefore come from the
        // count kept for the address.
        for (var i = 0; i < 10; i++)
        {
            using var miss = await server.Http.PostAsJsonAsync("login", Credentials("user" + i, "guess"));
            Assert.Equal(401, (int)miss.StatusCode);
        }
        using var r = await server.Http.PostAsJsonAsync("login", Credentials("victim", "correct horse"));
        Assert.Equal(429, (int)r.StatusCode);
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task ASessionEndsWhenItExpires(string store)
    {
        var clock = new ManualClock();
        await using var server = await TestServer.StartAsync(store, o => o.Clock = clock);
        var token = await server.SignUpAsync("alice");

        // One second past the lifetime, so the test does not depend on whether the exact end still
        // counts as valid.
        clock.Now += server.Options.SessionLifetime + TimeSpan.FromSeconds(1);
        using var r = await server.SendAsync(HttpMethod.Get, "users/me", token);

        Assert.Equal(401, (int)r.StatusCode);
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task NamesThatDifferOnlyByCaseFormOrSpacesAreOneAccountShownAsTyped(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        const string composed = "Zo\u00EB";
        // The e is followed by a combining diaeresis, which Unicode normalization joins into the
        // single letter of the composed form; the capital Z differs as well.
        const string decomposed = "zoe\u0308";
        await server.SignUpAsync(composed, "correct horse");

        foreach (var other in new[] { decomposed, "ZOË", " Zoë ", "zoë\t" })
        {
            using var r = await server.Http.PostAsJsonAsync("users", Credentials(other, "another password"));
            // Either refusal will do, as a variant may be turned down as a taken name or as an
            // unfit one, such as the name ending in a tab. What must not happen is a 201, which
            // would mean a second account.
            Assert.True((int)r.StatusCode is 409 or 400, other + ": " + (int)r.StatusCode);
        }
        // Leading space, upper case and decomposed form at once still find the account, and the
        // answer shows the name as it was typed at sign-up.
        using var login = await server.Http.PostAsJsonAsync("login", Credentials(" " + decomposed.ToUpperInvariant(), "correct horse"));
        Assert.Equal(200, (int)login.StatusCode);
        Assert.Equal(composed, (await TestServer.Json(login)).GetProperty("username").GetString());
        using var blank = await server.Http.PostAsJsonAsync("users", Credentials("   ", "correct horse"));
        Assert.Equal(400, (int)blank.StatusCode);
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task AFloodOfLogInsIsTurnedAwayAtOnceWhenTheHashingQueueIsFull(string store)
    {
        // The flood reaches the hashing all at once: every log-in waits before its hash until all have arrived.
        const int flood = 200;
        var arrived = 0;
        // Without asynchronous continuations, the log-in that completes this source could run the
        // others' continuations inline on its own thread, one after another, and the flood would
        // not reach the hasher together.
        var all = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var server = await TestServer.StartAsync(store, o =>
        {
            // Hashes long enough that the slots are still full while the rest of the flood comes in: the
            // released log-ins reach the hasher spread out over the thread pool, not all in one instant.
            o.PasswordIterations = 2_000_000;
            // With no queue, a log-in that finds the hashing slots taken is refused at once
            // instead of waiting.
            o.HashQueueLimit = 0;
            // Well above the 200 attempts of the flood, so the lock on the address cannot answer
            // 429 and hide the 503 under test.
            o.LoginFailureLimit = 1000;
            o.BeforePasswordCheck = ct =>
            {
                // The increment is atomic because log-ins arrive on several threads, and exactly
                // one of them sees 200 and opens the gate. It stays open: the later log-in of
                // alice counts as 201 and passes straight through.
                if (Interlocked.Increment(ref arrived) == flood) all.TrySetResult();
                return all.Task.WaitAsync(ct);
            };
        });
        await server.SignUpAsync("alice", "correct horse");

        var answers = await Task.WhenAll(Enumerable.Range(0, flood).Select(i => server.Http.PostAsJsonAsync("login", Credentials("user" + i, "guess"))));

        var busy = answers.Where(r => (int)r.StatusCode == 503).ToList();
        Assert.NotEmpty(busy);
        // Attempts that got a hashing slot fail as unknown users with 401, and the rest are
        // refused with 503. How they split depends on the machine, so only the presence of some
        // 503 is required.
        Assert.All(answers, r => Assert.True((int)r.StatusCode is 401 or 503, "status " + (int)r.StatusCode));
        Assert.All(busy, r => Assert.NotNull(r.Headers.RetryAfter));
        Assert.Contains("busy", (await TestServer.Json(busy[0])).GetProperty("error").GetString());
        // Refused attempts were never tried, so they count as no failure of the address.
        using var real = await server.Http.PostAsJsonAsync("login", Credentials("alice", "correct horse"));
        Assert.Equal(200, (int)real.StatusCode);
        foreach (var r in answers) r.Dispose();
    }
}
