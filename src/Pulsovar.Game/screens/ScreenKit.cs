using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.UI;
using Pulsovar.Engine.Video;
using Pulsovar.Game.Videos;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Screens;

/// <summary>What the screens built in code share: their transition videos, the still cover, button sounds and keys.</summary>
internal static class ScreenKit
{
    public sealed record Videos(VideoPlayer Out, VideoPlayer InShort, VideoPlayer? InLong);

    /// <summary>
    /// The short exit video (playing as the screen opens) and the entry videos, hidden until used. The title
    /// made the clips in the background at start, so a screen finds them ready and opens in the frame its
    /// load allows.
    /// </summary>
    public static Videos TransitionVideos(bool withLong)
    {
        var exit = Video("videoOutShort", GameVideos.OutShort, playOnAwake: true, active: true);
        var inShort = Video("videoInShort", GameVideos.InShort, playOnAwake: false, active: false);
        var inLong = withLong ? Video("videoInLong", GameVideos.InLong, playOnAwake: false, active: false) : null;
        return new Videos(exit, inShort, inLong);
    }

    /// <summary>A video player; a sound of its clip plays through the mixer group <paramref name="soundGroup"/>.</summary>
    public static VideoPlayer Video(string name, IVideoClip clip, bool playOnAwake, bool active, string soundGroup = "SE")
    {
        var obj = new GameObject(name);
        var player = obj.AddComponent<VideoPlayer>();
        player.clip = clip;
        player.audioOutputGroup = AudioEngine.Current.Mixer.FindGroup(soundGroup);
        player.playOnAwake = playOnAwake;
        obj.SetActive(active);
        return player;
    }

    /// <summary>The still cover over the whole canvas, withdrawn by a <see cref="TransitonController"/> once the exit video runs.</summary>
    public static TransitonController CoverImage(GameObject canvas, VideoPlayer exit)
    {
        var cover = new GameObject("BackImage", canvas).AddComponent<Image>();
        cover.color = VideoStyle.Cover;
        cover.rectTransform.Stretch();
        // Wider than the canvas, so the letterbox bars are covered too.
        cover.rectTransform.sizeDelta = new Vector2(4000, 4000);
        var controller = canvas.AddComponent<TransitonController>();
        controller.videoOut = exit;
        controller.backImage = cover.GameObject;
        return controller;
    }

    public static AudioSource Sound(GameObject parent, string name, string clip, string group = "SE")
    {
        var source = new GameObject(name, parent).AddComponent<AudioSource>();
        source.outputAudioMixerGroup = AudioEngine.Current.Mixer.FindGroup(group);
        // A screen opens without waiting for its sounds; one still decoding is put in place when ready.
        source.clip = ClipBank.GetOrWhenReady(clip, ready => source.clip ??= ready);
        return source;
    }

    /// <summary>A neon button that plays its sound and acts, unless the screen is already on its way out.</summary>
    public static Button Button(GameObject parent, string name, Vector2 centre, Vector2 size, string caption, Color tint,
        AudioSource? sound, Func<bool> leaving, Action act) =>
        NeonUi.Button(parent, name, centre, size, caption, tint, () =>
        {
            if (leaving()) return;
            sound?.Play();
            act();
        });

    /// <summary>Arrow, Enter and Escape keys over the buttons; the first button has the focus.</summary>
    public static KeyboardNavigation Keys(GameObject holder, Button?[] buttons, Button? escape, params GameObject?[] blockers) =>
        KeyboardNavigation.Attach(holder, buttons, escape, blockers);
}
