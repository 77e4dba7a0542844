using Pulsovar.Engine;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.TestTools;

/// <summary>A button that a menu button shows and hides in turn; hidden at the start.</summary>
public sealed class DisableButton : Component
{
    public Button? disableAdsButton;
    public bool check;

    protected override void Start() => disableAdsButton?.GameObject.SetActive(false);

    public void MenuOpen()
    {
        disableAdsButton?.GameObject.SetActive(!check);
        check = !check;
    }
}
