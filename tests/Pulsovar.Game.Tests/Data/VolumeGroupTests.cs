/*
 * Loads the registered scenes and checks that their audio sources and video sounds are routed to
 * the BGM, SE or Voice group, then that saved volumes reach the mixer when a play starts from the
 * command line. SceneNames supplies one test case per scene, and Everything walks the objects to
 * be checked. A sound outside these groups would not follow the player's volume settings.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.Audio;
using Pulsovar.Engine.Video;
using Pulsovar.Game.Data;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Screens;
using Pulsovar.Game.Tests.Gameplay;

namespace Pulsovar.Game.Tests.Data;

/// <summary>Every sound of every screen plays through its volume group, however a play is started.</summary>
public sealed class VolumeGroupTests : SettingsFolder
{
    private static readonly string[] Groups = ["BGM", "SE", "Voice"];

    /// <summary>
    /// Lists the roots of the active and the persistent scene with their descendants, parent first,
    /// so that sounds kept outside the active scene are checked too.
    /// </summary>
    private static IEnumerable<GameObject> Everything(SceneManager scenes)
    {
        static IEnumerable<GameObject> Walk(GameObject o) => o.Children.SelectMany(Walk).Prepend(o);
        return scenes.Active.RootObjects.Concat(scenes.Persistent.RootObjects).SelectMany(Walk);
    }

    /// <summary>
    /// Builds a separate host only to get the names. The ordinal sort keeps the order of cases the
    /// same in every culture.
    /// </summary>
    public static TheoryData<string> SceneNames()
    {
        var scenes = new HeadlessHost().Runtime.Scenes;
        SceneCatalogue.RegisterAll(scenes);
        var data = new TheoryData<string>();
        foreach (var name in scenes.Names.Order(StringComparer.Ordinal)) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_source_and_every_video_sound_of_a_scene_has_its_volume_group(string scene)
    {
        var host = new HeadlessHost { DrawFrames = false };
        SceneCatalogue.RegisterAll(host.Runtime.Scenes);
        host.LoadScene(scene);
        // Running 90 frames lets objects created shortly after loading be checked as well.
        host.RunFrames(90);

        foreach (var obj in Everything(host.Runtime.Scenes))
        {
            foreach (var source in obj.Components.OfType<AudioSource>())
                Assert.True(source.outputAudioMixerGroup != null && Groups.Contains(source.outputAudioMixerGroup.Name), scene + ": " + obj.Name + " plays outside the volume groups");
            foreach (var video in obj.Components.OfType<VideoPlayer>())
                if (video.clip?.Sound != null)
                    Assert.True(video.audioOutputGroup != null && Groups.Contains(video.audioOutputGroup.Name), scene + ": video " + obj.Name + " has no volume group");
        }
    }

    [Fact]
    public void The_ready_videos_speak_through_the_voice_group()
    {
        using var play = PlayHarness.WithVideos("224,192,5000,1,0,0:0:0:0:", new SaveData());
        Assert.Equal("Voice", play.Play.areYouReadyIlvara!.audioOutputGroup!.Name);
        Assert.Equal("Voice", play.Play.areYouReadyPembrix!.audioOutputGroup!.Name);
    }

    [Theory]
    [InlineData("--song", "Neon Causeway")]
    [InlineData("--play", null)]
    public void A_play_opened_from_the_command_line_applies_the_saved_volumes(string option, string? value)
    {
        File.WriteAllText(SettingsFile, "{\"playerName\":\"Ada\",\"volumeMusic\":0.5,\"volumeSE\":0.1,\"volumeVoice\":0.25,\"highSpeed\":1}");
        // The chart's path depends on this test's own folder, so it cannot be inline data and is
        // made here.
        if (value == null)
        {
            value = Path.Combine(folder, "one.osu");
            File.WriteAllText(value, PlayHarness.Chart("224,192,1000,1,0,0:0:0:0:", 120f));
        }
        // No mixer is set while the settings are read, so the volumes have to be applied later,
        // once the host has one.
        GameSetting.audioMixer = null;
        var (options, error) = Pulsovar.AppOptions.Parse([option, value, "--data", folder]);
        Assert.Null(error);
        var request = Pulsovar.WindowPlay.Prepare(options!, new StringWriter(), out _);
        Assert.NotNull(request);

        // The host (and its audio) comes up after the settings were read, as the window does.
        var host = new HeadlessHost { DrawFrames = false };
        SceneCatalogue.RegisterAll(host.Runtime.Scenes);
        new Pulsovar.GameApp(options!).StartFirstScene(host.Runtime.Scenes, request);
        host.RunFrames(2);

        var mixer = AudioEngine.Current.Mixer;
        // The level is 20 times log10 of the volume: 0.5 gives -6.0206 dB, 0.1 gives -20 and 0.25
        // gives -12.0412.
        foreach (var (parameter, db) in new[] { ("BGMVol", -6.0206f), ("SEVol", -20f), ("VoiceVol", -12.0412f) })
        {
            Assert.True(mixer.GetFloat(parameter, out var level));
            Assert.Equal(db, level, 3);
        }
    }
}
