/*
 * Builds the song preview screen in one pass: the controller with its audio source, the texts it
 * writes to, the song entries and the buttons. Each entry gets its own copy of a catalogue song,
 * and a click sends that copy to the controller, which does all later updating. The first song is
 * also copied at build time, so the controller has details before any click. Clips load in the
 * background and reach the entries later.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Screens;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.TestTools;

/// <summary>
/// The song preview prototype's screen "MusicSelect": a few songs of the catalogue as entries that carry
/// their own data, the preview controller's plain texts and artwork, difficulty buttons, start and the
/// download button.
/// </summary>
public static class SongPreviewScene
{
    /// <summary>Songs on the screen; each holds its whole song decoded, so only a few.</summary>
    public const int Entries = 3;

    /// <summary>
    /// Length of the looped passage: a song with startTime 30 loops from 30 to 50 s, and with the
    /// 1.5 s fade it plays at full volume from 31.5 to 48.5 s.
    /// </summary>
    private const float PreviewSeconds = 20f;

    [SceneBuilder(SongPreviewController.SceneName)]
    private static void Build(SceneBuildContext ctx)
    {
        GameSetting.infomation ??= new MusicInfomation();
        var root = NeonUi.Screen("Canvas");
        var controllerObject = new GameObject("SongPreviewController", root);
        var source = controllerObject.AddComponent<AudioSource>();
        source.outputAudioMixerGroup = AudioEngine.Current.Mixer.FindGroup("BGM");
        // The controller's Update does the looping, jumping back to loopA once the time passes
        // loopB.
        source.loop = false;
        var controller = controllerObject.AddComponent<SongPreviewController>();
        controller.fadeTime = 1.5f;
        controller.initialVolume = 0.8f;
        // The shared level may hold any value, but the controller has texts only for 0 to 2; a
        // stored 5 becomes 2.
        controller.selectedLevel = Math.Clamp(GameSetting.level, 0, 2);

        NeonUi.Label(root, "Heading", new Vector2(0f, 610f), new Vector2(700f, 70f), "<b>SONG PREVIEW</b>", 48, TextAnchor.MiddleCenter, NeonUi.Cyan);
        var art = new GameObject("ArtWork", root).AddComponent<Image>();
        art.rectTransform.sizeDelta = new Vector2(300f, 300f);
        art.rectTransform.localPosition = new Vector3(-180f, 360f, 0f);
        art.preserveAspect = true;
        controller.artWorkImage = art;
        controller.titleText = Info(root, "Title", 460f);
        controller.vocalText = Info(root, "Vocal", 400f);
        controller.bpmText = Info(root, "Bpm", 340f);
        controller.levelText = Info(root, "Level", 280f);
        controller.highScoreText = Info(root, "HighScore", 220f);

        var songs = Catalogue.Load().Take(Entries).ToList();
        var best = HighScoreSystem.data;
        for (var i = 0; i < songs.Count; i++)
        {
            var song = songs[i];
            var first = i == 0;
            // The click action is empty because the entry is a component of this button and can't
            // exist before it; SetMusic is attached once the entry is filled. Rows sit at 90, -20
            // and -130.
            var button = NeonUi.Button(root, "Song" + i, new Vector2(0f, 90f - i * 110f), new Vector2(660f, 96f), song.title, NeonUi.Cyan, () => { });
            var entry = button.GameObject.AddComponent<SongInfomation>();
            entry.title = song.title;
            entry.vocal = song.feat;
            entry.artWork = Resources.LoadSprite("ArtWork/" + song.artwork);
            entry.bpm = song.bpm;
            entry.loopA = song.startTime;
            entry.loopB = song.startTime + PreviewSeconds;
            (entry.levelEasy, entry.levelNormal, entry.levelHard) = (song.level[0], song.level[1], song.level[2]);
            var slot = song.number;
            // A song number outside the score table leaves the scores at 0, which also keeps the
            // download button hidden for that song.
            if (best != null && slot >= 0 && slot < HighScoreSystem.maxMusic)
                (entry.highScoreEasy, entry.highScoreNormal, entry.highScoreHard) = (best.highScoreEasy[slot], best.highScoreNormal[slot], best.highScoreHard[slot]);
            entry.downloadURL = song.dowloadURL;
            entry.controller = controller;
            button.onClick.AddListener(entry.SetMusic);
            if (Resources.ResolveAudio("Music/" + song.title) is { } file)
                ctx.AddBackgroundWork(AudioClip.LoadAsync(file).ContinueWith(t =>
                {
                    entry.audioClip = t.Result;
                    // CopyTo may have run before the load finished and copied a null clip, so the
                    // first song's clip is handed to the controller here too.
                    if (first) controller.audioClip = t.Result;
                }, TaskScheduler.Default));
            if (first) entry.CopyTo(controller);
        }

        string[] names = ["EASY", "NORMAL", "HARD"];
        for (var d = 0; d < 3; d++)
        {
            // The loop variable is shared by the lambdas; without this copy every button would
            // pass 3.
            var level = d;
            NeonUi.Button(root, names[d], new Vector2(-240f + d * 240f, -290f), new Vector2(220f, 90f), names[d], NeonUi.Magenta, () => controller.changeLevel(level));
        }
        NeonUi.Button(root, "StartButton", new Vector2(-170f, -430f), new Vector2(320f, 110f), "<b>START</b>", NeonUi.Cyan, controller.GameStart);
        // The controller keeps this object because its refresh shows or hides it by the Hard
        // score.
        controller.downloadButton = NeonUi.Button(root, "DownloadButton", new Vector2(170f, -430f), new Vector2(320f, 110f), "DOWNLOAD", NeonUi.Magenta, controller.openWeb).GameObject;
        NeonUi.Label(root, "Hint", new Vector2(0f, -570f), new Vector2(720f, 40f), "←→ difficulty   Enter start   Esc leave", 22, TextAnchor.MiddleCenter, NeonUi.Dim);
    }

    private static Text Info(GameObject root, string name, float y) =>
        NeonUi.Label(root, name, new Vector2(160f, y), new Vector2(380f, 50f), "", 28, TextAnchor.MiddleLeft, NeonUi.Ink);
}
