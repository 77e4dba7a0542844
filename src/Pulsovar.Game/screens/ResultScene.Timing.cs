using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Screens;

public static partial class ResultScene
{
    // One line between the ranking status and the buttons; a play without judged hits (auto play) has none.
    private static void BuildTiming(GameObject canvas, HitErrorSummary timing, AudioSource sound, Func<bool> leaving)
    {
        if (timing.count == 0) return;
        var row = new GameObject("Timing", canvas);
        NeonUi.Label(row, "TimingCaption", new Vector2(-310, -467), new Vector2(100, 36), "TIMING", 20, TextAnchor.MiddleLeft, NeonUi.Cyan);
        var text = NeonUi.Label(row, "TimingText", new Vector2(-40, -467), new Vector2(440, 36), "", 19, TextAnchor.MiddleCenter, NeonUi.Ink);
        var summary = row.AddComponent<TimingSummary>();
        summary.summary = timing;
        summary.text = text;
        var apply = ScreenKit.Button(row, "ApplyOffsetButton", new Vector2(278, -467), new Vector2(176, 38), "", NeonUi.Cyan, sound, leaving, summary.Apply);
        SmallCaption(apply, "APPLY AS OFFSET", 16);
        summary.apply = apply;
    }

    // The play's touches played back in the play scene; only when the play recorded any.
    private static Button? BuildReplayButton(GameObject canvas, ResultSystem result, AudioSource sound, Func<bool> leaving)
    {
        if (result.replayRequest == null) return null;
        var watch = ScreenKit.Button(canvas, "WatchReplayButton", new Vector2(255, 372), new Vector2(200, 48), "", NeonUi.Magenta, sound, leaving, result.WatchReplay);
        SmallCaption(watch, "WATCH REPLAY", 22);
        return watch;
    }

    // These buttons are smaller than the screen's main ones, so their captions are too.
    private static void SmallCaption(Button button, string caption, float fontSize)
    {
        if (button.GameObject.GetComponentInChildren<Text>(true) is not { } label) return;
        label.text = caption;
        label.fontSize = fontSize;
    }
}
