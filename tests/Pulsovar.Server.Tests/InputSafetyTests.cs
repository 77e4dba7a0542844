/*
 * Sends malformed or oversized requests to a running server and checks that each gets the right
 * 4xx status, usually with a JSON error text. Raw builds requests from plain bytes, because the
 * usual JSON helpers would encode the text properly and the bad input would never arrive. Tests
 * about stored data run on every store, while those about content types, routing and file modes
 * use SQLite alone. Two tests check the accepted side as well: numbers must keep their value in a
 * short form, and a find below the size bound must still answer.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Pulsovar.Server.Tests;

/// <summary>Hostile or odd input: every case is a 4xx with a message, the same on both stores, never a 500 or a huge answer.</summary>
public class InputSafetyTests
{
    /// <summary>
    /// A null token leaves the session header out altogether. The type goes through
    /// MediaTypeHeaderValue.Parse, so parameters such as a multipart boundary are kept.
    /// </summary>
    private static HttpRequestMessage Raw(HttpMethod method, string path, string? token, byte[] body, string type = "application/json")
    {
        var request = new HttpRequestMessage(method, path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        if (token != null) request.Headers.Add("X-Session-Token", token);
        return request;
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Crosses every store with the twelve bodies, so each pair is reported as a test of its own.
    /// </summary>
    public static TheoryData<string, string, string> BadBodies()
    {
        // The escapes stay as plain ASCII in these strings, so the bytes sent are valid UTF-8 and
        // the fault appears only when the server decodes the JSON: a surrogate without its
        // partner, or a NUL character. The last three numbers are valid JSON but lie beyond a
        // double, whose largest value is about 1.8e308.
        var cases = new (string path, string body)[]
        {
            ("users", """{"username":"\ud800x","password":"correct horse"}"""),
            ("login", """{"username":"\udfff","password":"correct horse"}"""),
            ("users", "{\"username\":\"bob\",\"password\":\"correct \\ud800horse\"}"),
            ("classes/Note", """{"\ud800key":1}"""),
            ("classes/Note", """{"Text":"a\ud800b"}"""),
            ("classes/HighScore", """{"Name":"\udc00","Id":"alice","Title":"Song","Level":"0","Score":1}"""),
            ("classes/HighScore", """{"Name":"p\u0000","Id":"alice","Title":"Song","Level":"0","Score":1}"""),
            ("classes/HighScore", """{"Name":"p","Id":"alice","Title":"Song\u0000","Level":"0","Score":1}"""),
            ("classes/Note", """{"Text":"\u0000"}"""),
            ("classes/Note", """{"N":1e131071}"""),
            ("classes/Note", """{"N":-1e400}"""),
            ("classes/Note", """{"N":1e309}"""),
        };
        var data = new TheoryData<string, string, string>();
        foreach (var store in TestServer.StoreNames)
            foreach (var (path, body) in cases)
                data.Add(store, path, body);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task BadTextsAndNumbersAreRefusedWithAMessage(string store, string path, string body)
    {
        await using var server = await TestServer.StartAsync(store);
        var token = await server.SignUpAsync("alice");

        using var r = await server.Http.SendAsync(Raw(HttpMethod.Post, path, token, Utf8(body)));

        Assert.Equal(400, (int)r.StatusCode);
        Assert.False(string.IsNullOrEmpty((await TestServer.Json(r)).GetProperty("error").GetString()));
        // Asked after every case, whatever its path, so a Note that was refused but stored all the
        // same would show up here.
        using var found = await server.Http.GetAsync("classes/Note");
        Assert.Equal(0, (await TestServer.Json(found)).GetProperty("results").GetArrayLength());
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task InvalidUtf8IsRefusedWhereverItSits(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        var token = await server.SignUpAsync("alice");
        // 0xC3 opens a two-byte character, but 0x28 is not a continuation byte, and 0xFF occurs
        // nowhere in UTF-8. The text before leaves a JSON string open, so the bytes land inside a
        // user name or, for Note, inside a property name.
        byte[] Wrap(string before, string after) => [.. Utf8(before), 0xC3, 0x28, 0xFF, .. Utf8(after)];

        foreach (var (path, body) in new[]
                 {
                     ("users", Wrap("""{"username":"bob""", "\",\"password\":\"correct horse\"}")),
                     ("login", Wrap("""{"username":"alice""", "\",\"password\":\"correct horse\"}")),
                     ("classes/Note", Wrap("""{"Te""", "xt\":1}")),
                 })
        {
            using var r = await server.Http.SendAsync(Raw(HttpMethod.Post, path, token, body));
            Assert.Equal(400, (int)r.StatusCode);
            Assert.False(string.IsNullOrEmpty((await TestServer.Json(r)).GetProperty("error").GetString()));
        }
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task NumbersAreKeptInTheirShortestFormSoNoRecordGrowsInTheAnswer(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        var token = await server.SignUpAsync("alice");
        // Ten to the power of 300 written out in full, 301 digits, to be compared with the same
        // value sent as 1E+300.
        var huge = "1" + new string('0', 300);
        // Long is 2^53 + 1, the first whole number a double cannot hold; passing through a double
        // would turn it into 9007199254740992. Tiny lies below the normal range of a double but is
        // not zero, so it must not be rounded away.
        var body = $$"""{"Big":{{huge}},"Tiny":1e-320,"Long":9007199254740993,"Exp":1E+300}""";

        using (var r = await server.Http.SendAsync(Raw(HttpMethod.Post, "classes/Note", token, Utf8(body))))
            Assert.Equal(201, (int)r.StatusCode);
        using var found = await server.Http.GetAsync("classes/Note");
        var text = await found.Content.ReadAsStringAsync();

        // Big alone would take 301 characters if its digits were kept, and Tiny written out as a
        // plain decimal more than 320, so the whole answer fits in 400 only when both come back in
        // exponent form.
        Assert.True(text.Length < 400, text);
        var row = (await TestServer.Json(found)).GetProperty("results")[0];
        Assert.Equal(1e300, row.GetProperty("Big").GetDouble());
        Assert.Equal(1e-320, row.GetProperty("Tiny").GetDouble());
        Assert.Equal(9007199254740993L, row.GetProperty("Long").GetInt64());
        Assert.Equal(1e300, row.GetProperty("Exp").GetDouble());
    }

    [Theory]
    [MemberData(nameof(TestServer.Stores), MemberType = typeof(TestServer))]
    public async Task AFindThatWouldPassTheAnswerBoundIsRefusedNotBuilt(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        // One account creates all 700 records, so the per-account record limit this server starts
        // with must be at least that high.
        var token = await server.SignUpAsync("alice");
        var text = new string('x', 2000);
        // Six fields of 2,000 characters with names and punctuation make 12,049 bytes. 700 of them
        // give 8,434,300, just over the 8,388,608 of 8 MiB, so fewer or shorter records would no
        // longer reach the bound.
        var record = "{" + string.Join(",", Enumerable.Range(0, 6).Select(i => $"\"T{i}\":\"{text}\"")) + "}";
        // 12 KB a record: 700 of them pass 8 MiB.
        await Parallel.ForAsync(0, 700, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (_, _) =>
        {
            using var r = await server.SendAsync(HttpMethod.Post, "classes/Big", token, record);
            Assert.Equal(201, (int)r.StatusCode);
        });

        // Both queries see the same 700 records. 500 of them come to about 6 MB and pass, so the
        // refusal depends on the size of the answer and not on the size of the class.
        using var all = await server.Http.GetAsync("classes/Big?limit=2000");
        using var some = await server.Http.GetAsync("classes/Big?limit=500");

        Assert.Equal(400, (int)all.StatusCode);
        Assert.Contains("MiB", (await TestServer.Json(all)).GetProperty("error").GetString());
        Assert.Equal(500, (await TestServer.Json(some)).GetProperty("results").GetArrayLength());
    }

    [Theory]
    [InlineData("users", "text/plain")]
    [InlineData("login", "text/plain")]
    [InlineData("login", "application/x-www-form-urlencoded")]
    [InlineData("classes/Note", "multipart/form-data; boundary=x")]
    public async Task OnlyJsonBodiesAreRead(string path, string type)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var token = await server.SignUpAsync("alice");

        // The body is valid JSON with the fields that signing up and logging in need, so only the
        // content type can be the cause of the refusal.
        using var r = await server.Http.SendAsync(Raw(HttpMethod.Post, path, token, Utf8("""{"username":"bob","password":"correct horse","T":1}"""), type));

        Assert.Equal(415, (int)r.StatusCode);
        Assert.Contains("application/json", (await TestServer.Json(r)).GetProperty("error").GetString());
    }

    [Fact]
    public async Task AnswersTheFrameworkWouldLeaveEmptyCarryAMessage()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);

        // Four refusals of different origin: no matching route, a route without that method, a
        // target of over 9,000 characters, and headers of over 20,000 bytes. The last two must
        // stay above the server's limits for 414 and 431 to appear.
        using var noRoute = await server.Http.GetAsync("nothing/here");
        using var wrongMethod = await server.Http.DeleteAsync("users");
        using var longTarget = await server.Http.GetAsync("classes/Note?x=" + new string('a', 9000));
        var bigHeaders = new HttpRequestMessage(HttpMethod.Get, "health");
        for (var i = 0; i < 20; i++) bigHeaders.Headers.Add("X-Filler-" + i, new string('h', 1000));
        using var headers = await server.Http.SendAsync(bigHeaders);

        foreach (var (r, status) in new[] { (noRoute, 404), (wrongMethod, 405), (longTarget, 414), (headers, 431) })
        {
            Assert.Equal(status, (int)r.StatusCode);
            Assert.False(string.IsNullOrEmpty((await TestServer.Json(r)).GetProperty("error").GetString()));
        }
    }

    [Fact]
    public async Task TheDatabaseFileIsReadableByItsOwnerOnly()
    {
        // Windows has no Unix file modes, and reading one there throws.
        if (OperatingSystem.IsWindows()) return;
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        // The sign-up writes to the database, so the write-ahead log exists when the files are
        // listed.
        await server.SignUpAsync("alice");

        // SQLite keeps recent writes in the -wal file and its index in -shm, so these need the
        // same protection as the database itself.
        var files = new[] { "", "-wal", "-shm" }.Select(s => server.Options.DatabasePath + s).Where(File.Exists).ToList();

        // Assert.All passes on an empty list, so this makes sure the File.Exists filter has not
        // removed the file that matters.
        Assert.Contains(server.Options.DatabasePath + "-wal", files);
        Assert.All(files, f => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f)));
    }
}
