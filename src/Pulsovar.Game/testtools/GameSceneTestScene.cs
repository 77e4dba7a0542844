using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;

namespace Pulsovar.Game.TestTools;

/// <summary>The scene of the chart test player, with the song decoded before it opens.</summary>
public static class GameSceneTestScene
{
    /// <summary>World units a note travels per second of music, divided by 100.</summary>
    public const float HighSpeed = 0.025f;

    [SceneBuilder(NotesSystemTest.SceneName)]
    private static void Build(SceneBuildContext ctx) => BuildWith(ctx, Music());

    /// <summary>The scene with the given song; a <see cref="TestPlayOptions"/> argument of the scene load says whether it plays itself.</summary>
    public static NotesSystemTest BuildWith(SceneBuildContext ctx, Task<AudioClip?> music)
    {
        var player = LanePlayerScene.Build<NotesSystemTest, NotesSystemTest.BeatMap>("NotesSystemTest", HighSpeed, "BACK", p => p.BackSelect());
        player.autoMode = ctx.Argument is TestPlayOptions { Auto: true };
        player.music = music;
        ctx.AddBackgroundWork(music);
        return player;
    }

    /// <summary>The picked song, or the file the chart names beside it for <see cref="MusicSelectTestSystem.ChartAudioTitle"/>.</summary>
    public static Task<AudioClip?> Music()
    {
        var title = GameSetting.infomation?.title ?? GameSetting.title;
        if (title != MusicSelectTestSystem.ChartAudioTitle) return MusicClips.Preload("Music/" + title);
        var file = ChartAudio.Find(GameSetting.BeatMapFilePath);
        return file == null ? Task.FromResult<AudioClip?>(null) : AudioClip.LoadAsync(file);
    }
}
