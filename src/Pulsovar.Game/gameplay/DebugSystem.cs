/*
 * Rebuilds the whole label text on each update, in one reused builder: a frame rate line, then an
 * entry per current touch.
 */
using System.Globalization;
using System.Text;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.Gameplay;

/// <summary>Writes the frame rate and the current touches into a label; the rate changes only when it moves by more than 5.</summary>
public sealed class DebugSystem : Component
{
    public Text? text;
    public float lastFps;

    private readonly StringBuilder lines = new();

    protected override void Update()
    {
        var fps = 1f / Time.deltaTime;
        if (MathF.Abs(lastFps - fps) > 5f) lastFps = fps;
        lines.Clear();
        // The cast drops the fraction, so 59.9 shows as 59.
        lines.Append("FPS:").Append(((int)lastFps).ToString(CultureInfo.InvariantCulture)).Append('\n');
        var touches = Input.touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            // Finger 3 at (120.5, 48) reads 3:(120.5, 48.0); the invariant culture keeps the
            // decimal mark a dot, distinct from the comma between coordinates.
            lines.Append(t.fingerId.ToString(CultureInfo.InvariantCulture)).Append(':')
                .Append('(').Append(t.position.X.ToString("0.0", CultureInfo.InvariantCulture)).Append(", ")
                .Append(t.position.Y.ToString("0.0", CultureInfo.InvariantCulture)).Append(')')
                .Append("\n ");
        }
        if (text != null) text.text = lines.ToString();
        lastFps = fps;
    }
}
