/*
 * Gives the play scene its transition and "are you ready" videos: BuildVideos queues the preload
 * and fills the controller's four player fields, creating each player through Video.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.Video;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Videos;

namespace Pulsovar.Game.Screens;

public static partial class GameScene
{
    private static void BuildVideos(SceneBuildContext ctx, GameController controller)
    {
        ctx.AddBackgroundWork(GameVideos.PreloadAsync());
        controller.videoOutLong = Video("videoOutLong", GameVideos.OutLong, playOnAwake: true, active: true);
        controller.videoInShort = Video("videoInShort", GameVideos.InShort, playOnAwake: false, active: false);
        controller.areYouReadyIlvara = Video("areYouReadyIlvara", GameVideos.Ready(0), playOnAwake: false, active: false);
        controller.areYouReadyPembrix = Video("areYouReadyPembrix", GameVideos.Ready(1), playOnAwake: false, active: false);
    }

    internal static VideoPlayer Video(string name, IVideoClip clip, bool playOnAwake, bool active)
    {
        var obj = new GameObject(name);
        var player = obj.AddComponent<VideoPlayer>();
        player.clip = clip;
        player.playOnAwake = playOnAwake;
        // Set last, when clip and playOnAwake are already in place, so a player built with active:
        // false is left hidden but fully configured.
        obj.SetActive(active);
        return player;
    }
}
