/*
 * Creates the play scene's four video players, stores them on the controller and lets the clips
 * preload as background work of the scene load. BuildPlayScene skips this when the request sets
 * SkipVideos.
 */
using Pulsovar.Engine;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Videos;

namespace Pulsovar.Game.Screens;

public static partial class GameScene
{
    private static void BuildVideos(SceneBuildContext ctx, GameController controller)
    {
        ctx.AddBackgroundWork(GameVideos.PreloadAsync());
        // The long out video alone starts active and playing; the other three stay hidden until
        // activated.
        controller.videoOutLong = ScreenKit.Video("videoOutLong", GameVideos.OutLong, playOnAwake: true, active: true);
        controller.videoInShort = ScreenKit.Video("videoInShort", GameVideos.InShort, playOnAwake: false, active: false);
        controller.areYouReadyIlvara = ScreenKit.Video("areYouReadyIlvara", GameVideos.Ready(0), playOnAwake: false, active: false, soundGroup: "Voice");
        controller.areYouReadyPembrix = ScreenKit.Video("areYouReadyPembrix", GameVideos.Ready(1), playOnAwake: false, active: false, soundGroup: "Voice");
    }
}
