using System.Net.Http.Json;

namespace Pulsovar.Server.Tests;

/// <summary>The log-in limit against guesses that arrive all at once, on one server and on several sharing a database.</summary>
public class ParallelLogInTests
{
    public static TheoryData<string, int> StoresAndServers()
    {
        var data = new TheoryData<string, int>();
        foreach (var store in TestServer.StoreNames)
        {
            data.Add(store, 1);
            data.Add(store, 2);
        }
        return data;
    }

    private static object Credentials(string password) => new { username = "alice", password };

    [Theory]
    [MemberData(nameof(StoresAndServers))]
    public async Task GuessesInFlightTogetherMeetTheLimitAndTheRightPasswordAfterThemIsRefused(string store, int serverCount)
    {
        // Every guess that gets past the limit waits at the password check until all the others
        // have been answered, so all of them are in flight at once whatever the machine's speed.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var waiting = 0;
        Task Hold(CancellationToken ct)
        {
            Interlocked.Increment(ref waiting);
            return gate.Task.WaitAsync(ct);
        }
        await using var database = await TestDatabase.CreateAsync(store);
        var servers = new List<TestServer>();
        for (var i = 0; i < serverCount; i++) servers.Add(await TestServer.StartAsync(database, o => o.BeforePasswordCheck = Hold));
        try
        {
            await servers[0].SignUpAsync("alice", "correct horse");
            var wrong = Enumerable.Range(0, 99)
                .Select(i => servers[i % serverCount].Http.PostAsJsonAsync("login", Credentials("guess " + i)))
                .ToList();

            var pending = wrong.ToList();
            for (var answered = 0; answered < 89; answered++)
            {
                var done = await Task.WhenAny(pending).WaitAsync(TimeSpan.FromSeconds(30));
                pending.Remove(done);
            }
            Assert.Equal(10, pending.Count);
            Assert.Equal(10, Volatile.Read(ref waiting));

            using var right = await servers[1 % serverCount].Http.PostAsJsonAsync("login", Credentials("correct horse"));
            gate.SetResult();
            var all = (await Task.WhenAll(wrong)).Append(right).ToList();

            var counts = all.GroupBy(r => (int)r.StatusCode).ToDictionary(g => g.Key, g => g.Count());
            Assert.Equal(new Dictionary<int, int> { [401] = 10, [429] = 90 }, counts);
            Assert.Equal(429, (int)right.StatusCode);
            foreach (var r in all) r.Dispose();
        }
        finally
        {
            gate.TrySetResult();
            foreach (var s in servers) await s.DisposeAsync();
        }
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task AHundredConcurrentGuessesWithTheRightPasswordAmongThemPassTheLimitNever(string store)
    {
        // Real hashing cost and no gate: the guesses race as an attacker's would.
        await using var server = await TestServer.StartAsync(store, o => o.PasswordIterations = 50_000);
        await server.SignUpAsync("alice", "correct horse");

        var guesses = Enumerable.Range(0, 100)
            .Select(i => server.Http.PostAsJsonAsync("login", Credentials(i == 50 ? "correct horse" : "guess " + i)));
        var answers = await Task.WhenAll(guesses);

        var counts = answers.GroupBy(r => (int)r.StatusCode).ToDictionary(g => g.Key, g => g.Count());
        // The right password may be among the first ten to arrive, and then rightly succeeds.
        Assert.True(counts.GetValueOrDefault(401) <= 10 && counts.GetValueOrDefault(200) <= 1, string.Join(", ", counts));
        Assert.Equal(100, counts.GetValueOrDefault(401) + counts.GetValueOrDefault(200) + counts.GetValueOrDefault(429));
        foreach (var r in answers) r.Dispose();
    }
}
