using System.Diagnostics;
using Pulsovar;
using Pulsovar.Engine;
using Pulsovar.Game.Online;

namespace Pulsovar.Game.Tests.App;

public class EmbeddedBackendTests
{
    // The server starts in the background: calls made at once, before it listens, are held until it does.
    [Fact]
    public void CallsMadeBeforeTheEmbeddedServerIsUpWaitForItAndSucceed()
    {
        var folder = Directory.CreateTempSubdirectory("pv-embedded-").FullName;
        Storage.PersistentDataPath = folder;
        Log.ToConsole = false;
        var host = new HeadlessHost();
        var saved = Environment.GetEnvironmentVariable("PULSOVAR_BACKEND");
        Environment.SetEnvironmentVariable("PULSOVAR_BACKEND", null);
        try
        {
            using var backend = EmbeddedBackend.Start(null);
            var answers = new List<(IReadOnlyList<BackendRecord>? rows, BackendError? error)>();
            for (var i = 0; i < 3; i++)
                Backend.Client!.FindRecords("HighScore", "socre", 20, (rows, error) => answers.Add((rows, error)));
            var clock = Stopwatch.StartNew();
            while (answers.Count < 3 && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                host.RunFrame();
                Thread.Sleep(5);
            }
            Assert.Equal(3, answers.Count);
            Assert.All(answers, a => Assert.Null(a.error));
            Assert.All(answers, a => Assert.Empty(a.rows!));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PULSOVAR_BACKEND", saved);
            Backend.Reset();
        }
    }
    [Theory]
    [InlineData("http://ranking.example:5080", "http://ranking.example:5080")]
    [InlineData("https://ada:s3cret@ranking.example/api/", "https://ranking.example/api/")]
    [InlineData("not an address", "not an address")]
    public void TheLoggedBackendAddressLeavesOutAPassword(string address, string logged)
    {
        Assert.Equal(logged, EmbeddedBackend.WithoutCredentials(address));
    }
}
