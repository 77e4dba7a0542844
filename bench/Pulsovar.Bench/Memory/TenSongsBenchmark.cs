using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;
using Pulsovar.Game.SongSelect;

namespace Pulsovar.Bench.Memory;

/// <summary>
/// One run that plays the catalogue's songs in turn, each on Hard in auto play with its own music, as a
/// session does, for the first <see cref="SecondsEach"/> seconds of each. Target: the managed heap after
/// the last, once collected, under 150 MiB.
/// </summary>
public sealed class TenSongsBenchmark : IBenchmark
{
    private const int SecondsEach = 20;
    private const long Target = 150L << 20;

    public string Name => "ten-songs";

    public int Run(string[] args)
    {
        Log.ToConsole = false;
        Storage.PersistentDataPath = Directory.CreateTempSubdirectory("pv-bench-songs-").FullName;
        var songs = Catalogue.Load();
        var host = new HeadlessHost { DrawFrames = true };
        SceneCatalogue.RegisterAll(host.Runtime.Scenes);
        var peak = 0L;
        foreach (var song in songs)
        {
            var request = PlayRequest.ForSong(song.title, 2, song, new SaveData(), auto: true) with { SkipVideos = true };
            host.LoadScene(GameScene.Name, request);
            host.RunFrames(SecondsEach * 60);
            peak = Math.Max(peak, GC.GetGCMemoryInfo().HeapSizeBytes);
            Console.WriteLine($"  {song.title}: managed heap {GC.GetTotalMemory(false) / 1048576.0:F0} MiB");
        }
        // Every kept song fully decoded, then the heap as a collection leaves it.
        foreach (var kept in MusicClips.KeptResources()) MusicClips.Load(kept)?.Decoded.Wait();
        var after = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"after playing {songs.Count} songs in turn: managed heap {after / 1048576.0:F1} MiB once collected " +
                          $"(target < {Target >> 20} MiB); largest heap seen between songs {peak / 1048576.0:F0} MiB; songs kept decoded: {MusicClips.KeptResources().Count}");
        return after < Target ? 0 : 1;
    }
}
