using System.Net.Http.Json;
using System.Text.Json;

namespace Pulsovar.Bench.Server;

/// <summary>A ranking backend as the game uses it: accounts, score saves, the top-2000 fetch.</summary>
internal interface IRankingTarget : IAsyncDisposable
{
    string Name { get; }
    Task<string> SignUpAsync(string user, string password, CancellationToken ct);
    Task SaveAsync(string token, string user, string title, string level, int score, CancellationToken ct);
    Task<int> FetchTopAsync(int limit, CancellationToken ct);
}

/// <summary>Our server's routes.</summary>
internal sealed class PulsovarTarget(string name, string baseUrl, Func<ValueTask> stop) : IRankingTarget
{
    private readonly HttpClient http = new(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = new Uri(baseUrl + "/") };

    public string Name => name;

    public async Task<string> SignUpAsync(string user, string password, CancellationToken ct)
    {
        using var r = await http.PostAsJsonAsync("users", new { username = user, password }, ct);
        return await Field(r, "sessionToken", ct);
    }

    public async Task SaveAsync(string token, string user, string title, string level, int score, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "classes/HighScore")
        {
            Content = JsonContent.Create(HighScore(user, title, level, score)),
        };
        request.Headers.Add("X-Session-Token", token);
        using var r = await http.SendAsync(request, ct);
        await Field(r, "objectId", ct);
    }

    public async Task<int> FetchTopAsync(int limit, CancellationToken ct)
    {
        using var r = await http.GetAsync($"classes/HighScore?order=-Score&limit={limit}", ct);
        return await Count(r, ct);
    }

    /// <summary>The game's record, keys spelt as the game spells them.</summary>
    internal static Dictionary<string, object> HighScore(string user, string title, string level, int score) =>
        new() { ["Name"] = user[..8], ["Id"] = user, ["Title"] = title, ["Level"] = level, ["Score"] = score };

    internal static async Task<string> Field(HttpResponseMessage r, string key, CancellationToken ct)
    {
        var body = await r.Content.ReadAsStringAsync(ct);
        if (!r.IsSuccessStatusCode) throw new HttpRequestException($"{(int)r.StatusCode}: {body}");
        using var doc = JsonDocument.Parse(body);
        return doc.RootElement.GetProperty(key).GetString()!;
    }

    internal static async Task<int> Count(HttpResponseMessage r, CancellationToken ct)
    {
        var body = await r.Content.ReadAsStringAsync(ct);
        if (!r.IsSuccessStatusCode) throw new HttpRequestException($"{(int)r.StatusCode}: {body}");
        using var doc = JsonDocument.Parse(body);
        return doc.RootElement.GetProperty("results").GetArrayLength();
    }

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await stop();
    }
}

/// <summary>Parse Server's REST routes, used the way the game's original client would.</summary>
internal sealed class ParseTarget(string baseUrl, string appId, Func<ValueTask> stop) : IRankingTarget
{
    private readonly HttpClient http = Client(baseUrl, appId);

    public string Name => "parse-server";

    private static HttpClient Client(string baseUrl, string appId)
    {
        var c = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = new Uri(baseUrl + "/") };
        c.DefaultRequestHeaders.Add("X-Parse-Application-Id", appId);
        return c;
    }

    public async Task<string> SignUpAsync(string user, string password, CancellationToken ct)
    {
        using var r = await http.PostAsJsonAsync("users", new { username = user, password }, ct);
        return await PulsovarTarget.Field(r, "sessionToken", ct);
    }

    public async Task SaveAsync(string token, string user, string title, string level, int score, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "classes/HighScore")
        {
            Content = JsonContent.Create(PulsovarTarget.HighScore(user, title, level, score)),
        };
        request.Headers.Add("X-Parse-Session-Token", token);
        using var r = await http.SendAsync(request, ct);
        await PulsovarTarget.Field(r, "objectId", ct);
    }

    public async Task<int> FetchTopAsync(int limit, CancellationToken ct)
    {
        using var r = await http.GetAsync($"classes/HighScore?order=-Score&limit={limit}", ct);
        return await PulsovarTarget.Count(r, ct);
    }

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await stop();
    }
}
