/*
 * Builds the beat-grid scene in one pass: the stage, the player object with its song, the lane
 * markers, the note template, the judgement effects and the labels. Build hands each piece to the
 * NotesSystem component, which holds the references the scene needs to run. Lane positions come
 * from LaneX, so markers, glows and effects line up.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.TestTools;

/// <summary>The beat-grid prototype's scene: six lanes, a note template that travels its lane in three seconds, and a song of one tempo.</summary>
public static class BeatGridScene
{
    private const float LaneWidth = 0.8f / BeatGridRules.Lanes;
    private const float Travel = 8.5f;

    [SceneBuilder(NotesSystem.SceneName)]
    private static void Build(SceneBuildContext ctx)
    {
        // Both settings belong to the whole application, so they outlast this scene until
        // something else sets them.
        Application.vSyncCount = 0;
        Application.targetFrameRate = 60;
        LanePlayerScene.Stage(BeatGridRules.Lanes, LaneWidth, -BeatGridRules.Lanes * LaneWidth / 2f);
        var playerObject = new GameObject("NotesSystem");
        var song = playerObject.AddComponent<AudioSource>();
        song.outputAudioMixerGroup = AudioEngine.Current.Mixer.FindGroup("BGM");
        var player = playerObject.AddComponent<NotesSystem>();
        player.audioSource = song;

        var songs = Catalogue.Load();
        // The player takes a single bpm, so a song without a tempo range is preferred. Otherwise
        // the first song serves with its bpm value, and an empty catalogue leaves the player
        // without a clip.
        var pick = songs.FirstOrDefault(s => !s.HasTempoRange) ?? songs.FirstOrDefault();
        if (pick != null)
        {
            player.bpm = pick.bpm;
            // The clip is assigned on a pool thread once decoding ends. If the load fails,
            // t.Result throws and the clip stays unset.
            ctx.AddBackgroundWork(MusicClips.Preload("Music/" + pick.title).ContinueWith(t => song.clip = t.Result, TaskScheduler.Default));
        }

        // Six lanes of about 0.133 make a field 0.8 wide centred on x = 0, so its left edge is at
        // -0.4.
        var edge = -BeatGridRules.Lanes * LaneWidth / 2f;
        player.leftTopPos = new GameObject("leftTopPos") { Transform = { Position = new Vector3(edge, 0f, LanePlayerScene.LaneLength) } }.Transform;
        var ends = new GameObject("LaneEnds");
        for (var l = 0; l < BeatGridRules.Lanes; l++)
        {
            var x = LaneX(l);
            // The index is the lane number in all three collections, so they must be filled in the
            // same order.
            player.startPos[l] = new GameObject("start" + l, ends) { Transform = { Position = new Vector3(x, 0f, Travel) } }.Transform;
            player.endPos[l] = new GameObject("end" + l, ends) { Transform = { Position = new Vector3(x, 0f, 0f) } }.Transform;
            var glow = new GameObject("feedback" + l, ends).AddComponent<QuadRenderer>();
            glow.plane = QuadPlane.XZ;
            glow.size = new Vector2(LaneWidth * 0.9f, 1.2f);
            glow.color = new Color(0.5f, 0.9f, 1f, 0.25f);
            glow.Transform.Position = new Vector3(x, 0f, 0.3f);
            glow.GameObject.SetActive(false);
            player.touchFeedBack[l] = glow.GameObject;
        }

        var templates = new GameObject("NoteTemplates");
        // Switched off before the note is added, so the template is not active in the hierarchy
        // while it is put together.
        templates.SetActive(false);
        var note = new GameObject("notesObj", templates);
        GameScene.Visual(note, "Sprites/Notes/Tap", new Vector2(LaneWidth * 0.9f, 0.05f), new Color(0.55f, 0.95f, 1f), QuadPlane.XZ, 2);
        var move = note.AddComponent<NotesMove>();
        move.arrivalTime = 3f;
        player.notesObj = note;

        var effects = GameScene.JudgementEffects("Effects", LaneX, player.perfectEffect, [], player.goodEffect, [], player.missEffect);
        foreach (var effect in effects.Children) effect.AddComponent<HideWhenPlayed>();

        var canvas = new GameObject("Canvas").AddComponent<Canvas>().GameObject;
        player.scoreText = NeonUi.Label(canvas, "Score", new Vector2(0f, 600f), new Vector2(600f, 80f), "0", 60, TextAnchor.MiddleCenter, NeonUi.Ink);
        player.comboText = NeonUi.Label(canvas, "Combo", new Vector2(0f, -180f), new Vector2(400f, 120f), "0", 96, TextAnchor.MiddleCenter, NeonUi.Cyan);
        // Only prints the keys; changing this text changes no input.
        NeonUi.Label(canvas, "Keys", new Vector2(0f, -620f), new Vector2(700f, 40f), "S  D  F    J  K  L", 28, TextAnchor.MiddleCenter, NeonUi.Dim);
    }

    /// <summary>
    /// Centre of lane l, for l from 0 to 5: lane 0 gives -2.5 lane widths, about -0.333, and lane 5
    /// gives +0.333.
    /// </summary>
    private static float LaneX(int l) => (l - (BeatGridRules.Lanes - 1) / 2f) * LaneWidth;
}
