using System.Collections.Concurrent;
using Pulsovar.ContentTool.Art;
using Pulsovar.ContentTool.Music;

namespace Pulsovar.ContentTool;

public sealed partial class ContentBuilder
{
    private readonly ConcurrentBag<Asset> _written = [];

    /// <summary>Every picture of the game, in a fixed order.</summary>
    public static IReadOnlyList<Asset> PictureAssets()
    {
        var assets = new List<Asset>();
        assets.AddRange(SongLibrary.Catalogue.Select(make => Artwork.For(make().Info)));
        assets.Add(Artwork.For(SongLibrary.Tutorial().Info));
        assets.AddRange(HudSprites.All());
        assets.AddRange(ScreenSprites.All());
        assets.AddRange(TutorialPanels.All());
        assets.AddRange(Mascots.All());
        return assets;
    }

    /// <summary>Every asset besides songs and charts, whether or not this run writes its audio.</summary>
    public static IEnumerable<Asset> AllAssets() =>
        PictureAssets().Concat(Voice.VoiceLines.All()).Concat(Sfx.SoundEffects.All());

    /// <summary>Everything besides the songs: art, voices, sound effects and the manifest.</summary>
    public void BuildAll(bool withAudio, IReadOnlyList<SongReport> songs)
    {
        WriteText("README.md", ManifestWriter.Write(songs, AllAssets()));
        var assets = PictureAssets().ToList();
        if (withAudio)
        {
            assets.AddRange(Voice.VoiceLines.All());
            assets.AddRange(Sfx.SoundEffects.All());
        }
        Parallel.ForEach(assets, asset =>
        {
            WriteBytes(asset.Resource + asset.Extension, asset.Make());
            _written.Add(asset);
        });
        log.WriteLine($"  {assets.Count} pictures and sounds written");
    }
}
