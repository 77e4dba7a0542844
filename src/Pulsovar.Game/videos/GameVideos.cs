using Pulsovar.Engine;
using Pulsovar.Engine.Audio;

namespace Pulsovar.Game.Videos;

/// <summary>
/// The game's videos, made once and shared by every screen (the clips hold no playback state). Sprites and
/// voice lines come from the resources; a missing one leaves its clip drawing a fallback or silent.
/// </summary>
public static class GameVideos
{
    public const int Packs = 2;
    // One lock a clip: a screen that needs one clip waits only for that one, not for the others the
    // preload is making meanwhile.
    private static readonly object[] Gates = [new(), new(), new(), new(), new(), new(), new()];
    private static TransitionInLong? inLong;
    private static TransitionInShort? inShort;
    private static TransitionOutShort? outShort;
    private static TransitionOutLong? outLong;
    private static TitleLogoMotion? titleLogo;
    private static readonly ReadyVideo?[] ready = new ReadyVideo?[Packs];

    public static TransitionInLong InLong { get { lock (Gates[0]) return inLong ??= new TransitionInLong(Logo); } }
    public static TransitionInShort InShort { get { lock (Gates[1]) return inShort ??= new TransitionInShort(); } }
    public static TransitionOutShort OutShort { get { lock (Gates[2]) return outShort ??= new TransitionOutShort(); } }
    public static TransitionOutLong OutLong { get { lock (Gates[3]) return outLong ??= new TransitionOutLong(); } }
    public static TitleLogoMotion TitleLogo { get { lock (Gates[4]) return titleLogo ??= new TitleLogoMotion(Logo); } }

    /// <summary>The ready video of a voice pack: 0 for pack 0, any other value for pack 1.</summary>
    public static ReadyVideo Ready(int pack)
    {
        var index = pack == 0 ? 0 : 1;
        lock (Gates[5 + index]) return ready[index] ??= new ReadyVideo(index, ReadyVoice(index), MascotFrames(index));
    }

    /// <summary>
    /// Makes every clip on a worker thread (decoding the voice lines and the logo takes tens of milliseconds);
    /// a scene builder hands the task to its build context so the scene waits for it, not a frame.
    /// </summary>
    public static Task PreloadAsync() => Task.Run(() =>
    {
        // The title's own clip first: the first screen waits for it.
        _ = TitleLogo;
        _ = InLong;
        _ = InShort;
        _ = OutShort;
        _ = OutLong;
        for (var pack = 0; pack < Packs; pack++) _ = Ready(pack);
    });

    /// <summary>The resource of a pack's ready line.</summary>
    public static string ReadyVoicePath(int pack) => "Voice/" + (pack == 0 ? "0" : "1") + "/Ready";

    /// <summary>The name of a pack's mascot in the sprite resources.</summary>
    public static string MascotName(int pack) => pack == 0 ? "Zelk" : "Trumo";

    /// <summary>Forgets the clips made so far, so the next use reads the resources again.</summary>
    public static void Reset()
    {
        foreach (var gate in Gates) Monitor.Enter(gate);
        try
        {
            inLong = null;
            inShort = null;
            outShort = null;
            outLong = null;
            titleLogo = null;
            Array.Clear(ready);
        }
        finally
        {
            foreach (var gate in Gates) Monitor.Exit(gate);
        }
    }

    private static Sprite? Logo => Resources.LoadSprite("Sprites/Logo");

    private static AudioClip? ReadyVoice(int pack)
    {
        var file = Resources.ResolveAudio(ReadyVoicePath(pack));
        if (file == null)
        {
            Log.Write("ready video: no voice line " + ReadyVoicePath(pack));
            return null;
        }
        return AudioClip.Load(file);
    }

    private static Sprite?[] MascotFrames(int pack)
    {
        var frames = new Sprite?[4];
        for (var i = 0; i < frames.Length; i++)
            frames[i] = Resources.LoadSprite("Sprites/Mascot/" + MascotName(pack) + "/Active" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return frames;
    }
}
