/*
 * Checks that ChangeVoiceSystem writes the chosen pack to GameSetting.data and that SetVoiceSystem
 * picks a scene's clip by it. OpenScene builds a small scene under the current static record, so a
 * test has to set GameSetting.data before calling it. A later switch alters the record and the
 * animators, but the other pack is heard only in a newly opened scene.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.Animation;
using Pulsovar.Engine.Audio;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Tests.Data;

/// <summary>The voice pack switch and the voices a scene gets when it is created.</summary>
public sealed class VoicePackTests : IDisposable
{
    private readonly HeadlessHost host = new(100, 100);
    private readonly AudioClip pack0 = AudioClip.Silent(0.1, "pack 0");
    private readonly AudioClip pack1 = AudioClip.Silent(0.1, "pack 1");

    public void Dispose() => GameSetting.data = null;

    private (ChangeVoiceSystem change, AudioSource line) OpenScene()
    {
        // Both are filled by the callback while LoadScene builds the scene, which is why the
        // return can rule out null. Each call has its own pair, so a second scene does not disturb
        // the references to the first.
        ChangeVoiceSystem? change = null;
        AudioSource? line = null;
        host.Runtime.Scenes.Register("V", _ =>
        {
            var obj = new GameObject("Voices");
            line = obj.AddComponent<AudioSource>();
            obj.AddComponent<SetVoiceSystem>().voice = [new VoiceSelect { audioSource = line, audioClips = [pack0, pack1] }];
            change = obj.AddComponent<ChangeVoiceSystem>();
            change.animatorZelk = new GameObject("Zelk", obj).AddComponent<Animator>();
            change.animatorTrumo = new GameObject("Trumo", obj).AddComponent<Animator>();
        });
        host.LoadScene("V");
        host.RunFrame();
        return (change!, line!);
    }

    /// <summary>
    /// From 5 the switch goes to 0 and then to 1, the same path as from 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(5, 0, 1)]
    [InlineData(-1, 0, 1)]
    public void The_switch_flips_the_pack_and_an_unknown_pack_becomes_0(int start, int afterOne, int afterTwo)
    {
        GameSetting.data = new SaveData { voicePack = start };
        var (change, _) = OpenScene();
        change.SwapVoice();
        Assert.Equal(afterOne, GameSetting.data.voicePack);
        Assert.Equal(afterOne, change.animatorZelk!.GetInteger("state"));
        Assert.Equal(afterOne, change.animatorTrumo!.GetInteger("state"));
        change.SwapVoice();
        Assert.Equal(afterTwo, GameSetting.data.voicePack);
    }

    [Fact]
    public void A_scene_speaks_with_the_pack_it_was_created_with()
    {
        GameSetting.data = new SaveData { voicePack = 0 };
        var (change, line) = OpenScene();
        Assert.Same(pack0, line.clip);
        Assert.Equal(0, change.animatorZelk!.GetInteger("state"));
        change.SwapVoice();
        Assert.Same(pack0, line.clip);

        var (_, next) = OpenScene();
        Assert.Same(pack1, next.clip);
    }

    /// <summary>
    /// Pack 5 has no clip in the two-entry array and falls back to pack 1, whereas the switch takes
    /// an unknown pack to 0.
    /// </summary>
    [Theory]
    [InlineData(0, "pack 0")]
    [InlineData(1, "pack 1")]
    [InlineData(5, "pack 1")]
    public void A_pack_without_clips_speaks_with_pack_1(int pack, string clip) =>
        Assert.Equal(clip, SetVoiceSystem.ClipFor(new[] { pack0, pack1 }, pack)!.Name);
}
