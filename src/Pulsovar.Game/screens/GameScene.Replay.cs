using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Screens;

public static partial class GameScene
{
    // A watched replay plays its touches and says so; a player's own play is recorded and kept when it
    // reaches the result. The recorder comes after the controller, so it sees the touches as judged.
    private static void BuildReplay(GameController controller, PlayRequest request, GameObject hud)
    {
        if (request.Replay is { } replay)
        {
            var playback = new GameObject("ReplayPlayback").AddComponent<ReplayPlayback>();
            playback.controller = controller;
            playback.events = replay;
            {
                var tag = Element(hud, "ReplayTag", new Vector2(0f, 1f), new Vector2(220f, 50f), new Vector2(20f, -150f), new Vector2(0f, 1f));
                var text = tag.AddComponent<Text>();
                text.text = "<b>REPLAY</b>";
                text.fontSize = 34f;
                text.color = new Color(1f, 0.45f, 0.85f);
            }
            return;
        }
        if (request.Auto || !request.KeepReplay) return;
        var recorder = new GameObject("TouchRecorder").AddComponent<TouchRecorder>();
        recorder.play = controller;
        controller.recorder = recorder;
        var folder = Storage.PersistentDataPath;
        controller.PlayFinished += c =>
        {
            if (recorder.EventCount > 0) ReplayFiles.Save(folder, c.Request, recorder.Text, DateTime.Now);
        };
    }
}
