using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Engine.Video;
using Pulsovar.Game.Data;
using Pulsovar.Game.Screens;

namespace Pulsovar.Game.Tests.Screens;

/// <summary>The title: prompt after the logo, name entry on first use, registration, and the way to the menu.</summary>
public sealed class TitleTests : IDisposable
{
    private readonly ScreenRig rig = new();

    public void Dispose() => rig.Dispose();

    private TitleSystem OpenTitle()
    {
        rig.Host.LoadScene(TitleScene.Name);
        rig.Host.RunFrame();
        return rig.Find<TitleSystem>();
    }

    private void WaitForPrompt(TitleSystem title) => rig.RunUntil(() => title.titleInfo!.ActiveSelf);

    [Fact]
    public void The_prompt_shows_after_logo_frame_40_and_touches_before_it_do_nothing()
    {
        var title = OpenTitle();
        rig.Host.Touches.Down(0, 300, 300);
        rig.RunUntil(() => title.LogoMotion!.frame >= TitleSystem.PromptAfterFrame);
        Assert.False(title.titleInfo!.ActiveSelf);
        Assert.False(title.flag);
        Assert.False(title.namigWindow!.ActiveSelf);
        rig.Host.RunFrames(60);
        Assert.True(title.titleInfo.ActiveSelf, $"frame {title.LogoMotion.frame} playing {title.LogoMotion.isPlaying} active {title.LogoMotion.GameObject.ActiveSelf} enabled {title.Enabled} {title.GameObject.ActiveInHierarchy}");
    }
}
