/*
 * Drives the menu through a ScreenRig to check that one Escape press is used up by the open
 * options window, which hides, without also raising the menu's quit window.
 */
using Pulsovar.Engine;
using Pulsovar.Game.Data;
using Pulsovar.Game.Screens;

namespace Pulsovar.Game.Tests.Screens;

/// <summary>The options window from the menu: opened by its button, closed by Escape without the quit question.</summary>
public sealed class MenuOptionsTests : IDisposable
{
    private readonly ScreenRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void MenuOpensTheOptionsWindowAndEscapeClosesOnlyTheWindow()
    {
        rig.Host.LoadScene(MenuScene.Name);
        rig.WaitUncovered();
        rig.Tap("OptionButton");
        var window = rig.FindObject(OptionWindowView.WindowName)!;
        Assert.True(window.ActiveInHierarchy);
        rig.Tap("ButtonSpeed3");                                // +0.5
        Assert.Equal(1.5f, GameSetting.data!.highSpeed);
        rig.Press(Key.Escape);
        Assert.False(window.ActiveInHierarchy);
        // The extra frames give a quit window that opens late the chance to show before the check.
        rig.Host.RunFrames(5);
        Assert.False(rig.FindObject("QuitWindow")!.ActiveInHierarchy);
    }
}
