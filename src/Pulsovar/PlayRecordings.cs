using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.TestTools;

namespace Pulsovar;

/// <summary>
/// --record in the window: every play of the run (a quick retry or a restart from the pause window is a
/// play of its own) is written as its own replay as soon as it ends, so that a later play or a closed
/// window never loses it. The first play goes to the named file, the n-th beside it with ".n" before the
/// extension ("run.txt", "run.2.txt", "run.3.txt").
/// </summary>
public sealed class PlayRecordings(string path)
{
    private TouchRecorder? recorder;
    private int plays;

    /// <summary>The files written so far, in play order.</summary>
    public List<string> Written { get; } = new();

    /// <summary>Once a frame, before the frame's steps: follows the play scene as plays begin and end.</summary>
    public void Follow(GameRuntime runtime)
    {
        var play = ChartCheck.FindController(runtime);
        if (recorder != null && recorder.play == play) return;
        Finish();
        if (play == null) return;
        // The recorder joins the play scene after its controller, so it sees judged touches.
        recorder = new GameObject("TouchRecorder").AddComponent<TouchRecorder>();
        recorder.play = play;
    }

    /// <summary>Writes the play being recorded, if any (the run's end calls it too).</summary>
    public void Finish()
    {
        if (recorder == null) return;
        var text = recorder.Text;
        recorder = null;
        var file = FileOf(path, ++plays);
        if (Storage.WriteAllTextAtomic(file, text))
        {
            Written.Add(file);
            Log.Write("touches recorded: " + file);
        }
        else Log.Write("touches not recorded: " + file);
    }

    /// <summary>The file of the n-th play (from 1).</summary>
    public static string FileOf(string path, int play)
    {
        if (play <= 1) return path;
        var extension = Path.GetExtension(path);
        var stem = path[..^extension.Length];
        return stem + "." + play.ToString(System.Globalization.CultureInfo.InvariantCulture) + extension;
    }
}
