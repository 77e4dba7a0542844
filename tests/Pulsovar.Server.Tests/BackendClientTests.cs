/*
 * Drives BackendClient through a MainThreadQueue as a game loop would: a call is started, the
 * queue is drained until its completion arrives, and the outcome is inspected. Call and Find wrap
 * that cycle around Await, and the draining flag records whether a completion ran inside a drain.
 * Some tests talk to a real TestServer, others to bare sockets that refuse or stay silent, and
 * others to a replaced HTTP handler whose answers are too long.
 */
using System.Net;
using System.Net.Sockets;
using Pulsovar.Engine;
using Pulsovar.Game.Online;

namespace Pulsovar.Server.Tests;

/// <summary>The game's client against a real server, and against servers that are down or mute.</summary>
public class BackendClientTests
{
    /// <summary>
    /// True only while this thread is inside Drain. Being per thread, it reads false in a
    /// completion that runs on a pool thread, even if another thread is draining at that moment.
    /// </summary>
    [ThreadStatic] private static bool draining;

    /// <summary>
    /// Plays the main loop: drains, looks for a result, sleeps 5 ms and tries again for up to 30
    /// seconds. A null from the delegate means "not yet", so the awaited value must be an object
    /// that is non-null once done.
    /// </summary>
    private static async Task<T> Await<T>(MainThreadQueue queue, Func<T?> result) where T : class
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            draining = true;
            // Set and cleared around a synchronous call with no await between, because the code
            // after an await may continue on another thread and would leave the flag set on the
            // old one.
            try { queue.Drain(); }
            finally { draining = false; }
            if (result() is { } r) return r;
            await Task.Delay(5);
        }
        throw new TimeoutException("no completion arrived");
    }

    /// <summary>
    /// Wraps what a completion delivered. Success is reported as a null error, so Await needs this
    /// object to tell a finished call from one still running.
    /// </summary>
    private sealed class Outcome
    {
        public BackendError? Error;
        public IReadOnlyList<BackendRecord>? Records;
        public bool OnMainThread;
    }

    private static async Task<Outcome> Call(MainThreadQueue queue, Action<Action<BackendError?>> call)
    {
        Outcome? outcome = null;
        // The flag is read inside the completion, since by the time Await returns it has been
        // cleared again.
        call(e => outcome = new Outcome { Error = e, OnMainThread = draining });
        return await Await(queue, () => outcome);
    }

    private static async Task<Outcome> Find(MainThreadQueue queue, BackendClient client)
    {
        Outcome? outcome = null;
        // The game's own fetch: every board's top in one request.
        client.FindRecordsPerGroup(RankingRules.ClassName, RankingRules.SortKey, RankingRules.BoardKeys, RankingRules.FetchLimit,
            RankingRules.MaxFetched(TestServer.Titles.Count),
            (list, e) => outcome = new Outcome { Records = list, Error = e, OnMainThread = draining });
        return await Await(queue, () => outcome);
    }

    [Fact]
    public async Task RegistersFetchesSendsARankingScoreAndSeesItOnTheNextFetch()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var baseUrl = server.BaseUrl;
        var queue = new MainThreadQueue();
        using var client = new BackendClient(baseUrl, queue);
        var userId = Guid.NewGuid().ToString();
        var pass = Guid.NewGuid().ToString();

        var signUp = await Call(queue, done => client.SignUp(userId, pass, done));
        Assert.Null(signUp.Error);
        Assert.True(signUp.OnMainThread);
        Assert.Equal(userId, client.CurrentUser?.UserName);

        var first = await Find(queue, client);
        Assert.Null(first.Error);
        var data = first.Records!.Select(RankingRules.RowFromFetched).ToList();
        Assert.Empty(data);

        // The quotes and the semicolon in the title check that it survives JSON in both
        // directions; the last fetch must return it unchanged.
        var decision = RankingRules.Decide(data, userId, "Player", "Song \"A\"; B", 2, 812_345, 700_000);
        Assert.True(decision.Send);
        var save = await Call(queue, done => client.SaveRecord(RankingRules.ClassName, decision.Record, done));
        Assert.Null(save.Error);
        // The save fills in the id on the record that was passed, so the caller needs no fetch to
        // learn it.
        Assert.NotNull(decision.Record.ObjectId);
        // Adding the saved row lets the next decision find the player's existing record. It then
        // reuses that object id, which makes the second save an update.
        data.Add(RankingRules.RowFromSaved(decision.Record));

        var better = RankingRules.Decide(data, userId, "Player", "Song \"A\"; B", 2, 900_000, 812_345);
        Assert.Equal((true, RankingRules.LogUpdate, decision.Record.ObjectId), (better.Send, better.LogLine, better.Record.ObjectId));
        Assert.Null((await Call(queue, done => client.SaveRecord(RankingRules.ClassName, better.Record, done))).Error);

        var second = await Find(queue, client);
        // Exactly one record may exist after two saves, holding 900,000 under the first id. The
        // level went in as the number 2 and comes back as the text "2".
        var row = RankingRules.RowFromFetched(Assert.Single(second.Records!));
        Assert.Equal((userId, "Player", "Song \"A\"; B", "2", 900_000, decision.Record.ObjectId),
            (row.userId, row.uerName, row.title, row.level, row.socre, row.objId));

        // Logging out and in again with the same credentials shows that the account lives on the
        // server and not just in the client's state.
        Assert.Null((await Call(queue, client.LogOut)).Error);
        Assert.Null(client.CurrentUser);
        Assert.Null((await Call(queue, done => client.LogIn(userId, pass, done))).Error);
        Assert.Equal(userId, client.CurrentUser?.UserName);
    }

    [Fact]
    public async Task ServerMessagesReachTheCallerAndAFailedLogInKeepsNobodyLoggedIn()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var queue = new MainThreadQueue();
        using var client = new BackendClient(server.BaseUrl, queue);
        await server.SignUpAsync("alice", "correct horse");

        var wrong = await Call(queue, done => client.LogIn("alice", "wrong horse", done));
        var taken = await Call(queue, done => client.SignUp("alice", "correct horse", done));
        // Neither call before this one succeeded, so the client holds no session and the server
        // must answer 401. A client that kept a user after a failed log-in would be caught here.
        var anonymousSave = await Call(queue, done =>
            client.SaveRecord("HighScore", new BackendRecord().Set("Name", "x").Set("Id", "alice"), done));

        Assert.Equal((401, "invalid username or password"), (wrong.Error!.Status, wrong.Error.Message));
        Assert.Equal(409, taken.Error!.Status);
        Assert.Equal(401, anonymousSave.Error!.Status);
        Assert.Null(client.CurrentUser);
    }

    [Fact]
    public async Task ARefusedConnectionEndsInAnErrorOnTheQueue()
    {
        // A port that is bound but never listens refuses every connection, and stays ours for the whole
        // test: a freed port could be taken by a server of a test running beside this one.
        using var refusing = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        refusing.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)refusing.LocalEndPoint!).Port;
        var queue = new MainThreadQueue();
        using var client = new BackendClient($"http://127.0.0.1:{port}", queue);

        var logIn = await Call(queue, done => client.LogIn("alice", "correct horse", done));
        var find = await Find(queue, client);

        // Status 0 stands for a failure without any HTTP answer, as opposed to the 401 and 409
        // sent by a server.
        Assert.Equal(0, logIn.Error!.Status);
        Assert.Contains("could not reach the server", logIn.Error.Message);
        Assert.True(logIn.OnMainThread);
        Assert.NotNull(find.Error);
        Assert.Null(find.Records);
        Assert.Null(client.CurrentUser);
    }

    [Fact]
    public async Task AServerThatNeverAnswersTimesOutWithoutBlockingTheCaller()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Keeps the accepted connections referenced and open, so the client sees silence rather
        // than a closed connection, until the finally block disposes them.
        var accepted = new List<TcpClient>();
        _ = Task.Run(async () =>
        {
            // Accepts without ever reading or writing. The loop has no exit of its own: stopping
            // the listener makes the pending accept throw, and the filter swallows just the
            // exceptions that this causes.
            try { while (true) accepted.Add(await listener.AcceptTcpClientAsync()); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
        try
        {
            var queue = new MainThreadQueue();
            using var client = new BackendClient($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}", queue,
                TimeSpan.FromSeconds(3));
            BackendError? error = null;
            var sent = DateTime.UtcNow;
            client.SaveRecord("HighScore", new BackendRecord().Set("Score", 1), e => error = e);
            // Well under the time-out, with room for a first call's warm-up on a busy machine.
            Assert.True(DateTime.UtcNow - sent < TimeSpan.FromSeconds(1.5), "the call waited for the server");
            // Nothing has drained the queue yet, so no completion may have run, neither inside the
            // call nor from another thread.
            Assert.Null(error);

            // The client's limit of 3 seconds lies well inside the 30 seconds Await allows, so a
            // missing time-out shows up as Await's own exception.
            var e = await Await(queue, () => error);
            Assert.Contains("did not answer", e.Message);
        }
        finally
        {
            listener.Stop();
            foreach (var c in accepted) c.Dispose();
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/")]
    public async Task ABadAddressEndsInAnErrorNotAnException(string address)
    {
        var queue = new MainThreadQueue();
        using var client = new BackendClient(address, queue);

        // Both the constructor above and this call must return normally; a bad address may only
        // surface through the completion.
        var outcome = await Call(queue, done => client.SignUp("a", "b", done));

        Assert.NotNull(outcome.Error);
    }

    /// <summary>A transport that answers every request with the given content.</summary>
    private sealed class Answering(Func<HttpContent> content) : HttpMessageHandler
    {
        /// <summary>
        /// Ignores the request and calls the factory for each one, because a content object is
        /// disposed along with its response and cannot be served twice.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = content() });
    }

    /// <summary>A body that never ends: the start of a results list, then spaces forever.</summary>
    private sealed class EndlessStream : Stream
    {
        private bool started;
        public long Served { get; private set; }
        /// <summary>
        /// Always fills the whole request and so never returns 0, which would mark the end. A first
        /// read of 4,096 bytes gets the 12 bytes of the opening and 4,084 spaces, later reads only
        /// spaces. The first read must ask for at least 12 bytes, or the fill length would be
        /// negative.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            var head = started ? ""u8 : "{\"results\":["u8;
            started = true;
            head.CopyTo(buffer.AsSpan(offset));
            buffer.AsSpan(offset + head.Length, count - head.Length).Fill((byte)' ');
            Served += count;
            return count;
        }
        public override bool CanRead => true;
        /// <summary>
        /// A stream that cannot seek gives StreamContent no length to announce, so the client
        /// cannot refuse by header and has to count while reading.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => Served; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public async Task AnAnswerThatNeverEndsIsCutOffAtTheBoundWithAnError()
    {
        var endless = new EndlessStream();
        var queue = new MainThreadQueue();
        using var handler = new Answering(() => new StreamContent(endless));
        using var client = new BackendClient("http://ranking.test", queue, TimeSpan.FromSeconds(30), handler);

        var find = await Find(queue, client);

        Assert.Null(find.Records);
        Assert.Contains("larger than 8 MiB", find.Error!.Message);
        // Allows 1 MiB beyond the bound for data read ahead into buffers. The limit shows that
        // reading stops near the bound instead of going on until the time-out.
        Assert.True(endless.Served <= BackendClient.MaxAnswerBytes + 1024 * 1024, "read " + endless.Served + " bytes");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AFindKeepsNoMoreRecordsThanItAskedFor(bool perGroup)
    {
        // 300,000 small records: within the byte bound, far past what was asked for.
        var body = "{\"results\":[" + string.Join(",", Enumerable.Repeat("{\"Score\":1}", 300_000)) + "]}";
        // The body comes to about 3.6 million bytes, 11 per record plus commas, so the 8 MiB bound
        // does not step in and only the cap on records can shorten the list.
        var queue = new MainThreadQueue();
        using var handler = new Answering(() => new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        using var client = new BackendClient("http://ranking.test", queue, TimeSpan.FromSeconds(30), handler);
        Outcome? outcome = null;
        void Done(IReadOnlyList<BackendRecord>? list, BackendError? e) => outcome = new Outcome { Records = list, Error = e, OnMainThread = draining };

        // The handler ignores the query and returns all 300,000 records, so the client itself must
        // cut the list: to the stated total of 630 here, and to the limit of 2,000 for the plain
        // find.
        if (perGroup) client.FindRecordsPerGroup("HighScore", "Score", "Title,Level", 21, 630, Done);
        else client.FindRecords("HighScore", "Score", 2000, Done);
        var found = await Await(queue, () => outcome);

        Assert.Null(found.Error);
        Assert.True(found.OnMainThread);
        Assert.Equal(perGroup ? 630 : 2000, found.Records!.Count);
    }
}
