using System.Globalization;
using System.Text;
using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

public sealed partial class GameController
{
    private readonly StringBuilder debugLines = new();

    /// <summary>Keeps the best combo and recomputes the score from the judgement counters.</summary>
    public void refreshScore()
    {
        PlayRules.RefreshScore(this);
        if (scoreObj != null) scoreObj.num = score;
    }

    /// <summary>One line per current touch: its index, the music time its finger landed at, and its phase.</summary>
    public void TextDebug()
    {
        var touches = Input.touches;
        if (DebugText == null) return;
        if (touches.Count == 0)
        {
            if (DebugText.text.Length != 0) DebugText.text = "";
            return;
        }
        debugLines.Clear();
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            debugLines.Append(i.ToString(CultureInfo.InvariantCulture)).Append(':');
            if ((uint)t.fingerId < FingerCount) debugLines.Append(touchTime[t.fingerId].ToString(CultureInfo.InvariantCulture));
            debugLines.Append(':').Append(PhaseName(t.phase)).Append('\n');
        }
        DebugText.text = debugLines.ToString();
    }

    private static string PhaseName(TouchPhase phase) => phase switch
    {
        TouchPhase.Began => "Began",
        TouchPhase.Moved => "Moved",
        TouchPhase.Stationary => "Stationary",
        TouchPhase.Ended => "Ended",
        _ => "Cancelled",
    };
}
