using System.Diagnostics;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;

namespace Pulsovar.Bench.Gameplay;

/// <summary>
/// Copying the play scene's note templates, as the chart loader does for every note: the note copier
/// beside the engine's general copy, 20,000 copies of each template into a tempo container. Prints
/// microseconds a copy; no target (it decides whether the copier is worth keeping).
/// </summary>
public sealed class NoteCopyBenchmark : IBenchmark
{
    private const int Copies = 20_000;

    public string Name => "note-copy";

    public int Run(string[] args)
    {
        var host = new HeadlessHost { DrawFrames = false };
        SceneCatalogue.RegisterAll(host.Runtime.Scenes);
        host.LoadScene(GameScene.Name, new PlayRequest
        {
            Title = "bench", ChartName = "bench chart", ChartText = GameplayBenchmark.Chart(10),
            Music = AudioClip.Silent(5, "bench silence"), Auto = true, SkipVideos = true,
        });
        host.RunFrame();
        var controller = host.Runtime.Scenes.Active.RootObjects.Select(r => r.GetComponent<GameController>()).First(c => c != null)!;
        foreach (var (name, template) in new[] { ("tap", controller.normalObj!), ("outer tap", controller.djObj!), ("hold", controller.longObj!), ("mash", controller.mashObj!) })
        {
            var shared = new NoteCopier();
            var copierReused = Measure(template, (t, parent) => shared.Copy(t, parent));
            var engine = Measure(template, (t, parent) => GameObject.Instantiate(t, parent, worldPositionStays: true));
            Console.WriteLine($"{name,-10} copier {copierReused:F2} µs   engine copy {engine:F2} µs   ({engine / copierReused:F1}x)");
        }
        return 0;
    }

    private static double Measure(GameObject template, Func<GameObject, GameObject, GameObject> copy)
    {
        for (var round = 0; round < 2; round++)
        {
            var container = new GameObject("container");
            GC.Collect();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < Copies; i++) copy(template, container);
            sw.Stop();
            GameObject.Destroy(container);
            if (round == 1) return sw.Elapsed.TotalMilliseconds * 1000 / Copies;
        }
        return 0;
    }
}
