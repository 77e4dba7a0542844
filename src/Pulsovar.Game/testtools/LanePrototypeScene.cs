/*
 * Builds the lane prototype's player for its scene: a song title is settled first, because the
 * music path is made from it, and the preload is then handed to the context as background work.
 */
using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;

namespace Pulsovar.Game.TestTools;

/// <summary>The lane prototype player's scene; it plays the picked song, or the catalogue's first when none is picked.</summary>
public static class LanePrototypeScene
{
    [SceneBuilder(NotesSystem2.SceneName)]
    private static void Build(SceneBuildContext ctx)
    {
        // A record whose title is empty counts as no pick, since only null falls through to
        // GameSetting.title; with an empty catalogue both stay unchanged.
        if (string.IsNullOrEmpty(GameSetting.infomation?.title ?? GameSetting.title) && Catalogue.Load().FirstOrDefault() is { } first)
        {
            GameSetting.infomation = first.Snapshot();
            GameSetting.title = first.title;
        }
        var player = LanePlayerScene.Build<NotesSystem2, NotesSystem2.BeatMap>("NotesSystem2", GameSceneTestScene.HighSpeed, "BACK",
            _ => GameRuntime.Current.Scenes.LoadScene(SceneCatalogue.FirstScene));
        player.autoMode = ctx.Argument is TestPlayOptions { Auto: true };
        player.music = MusicClips.Preload("Music/" + (GameSetting.infomation?.title ?? GameSetting.title));
        ctx.AddBackgroundWork(player.music);
    }
}
