using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

/// <summary>The pause key (Escape unless rebound) pauses the play, and resumes it when the pause window is open.</summary>
public sealed class PauseKey : Component
{
    public GameController? controller;
    public GameObject? window;

    // The binding is read from its name again only when the name changes, not every frame.
    private string? boundName;
    private Key bound = Key.Escape;

    protected override void Update()
    {
        if (controller == null || window == null) return;
        var name = controller.preferences.pauseKey;
        if (!ReferenceEquals(name, boundName) || boundName == null)
        {
            bound = controller.preferences.PauseKey();
            boundName = name;
        }
        if (!Input.GetKeyDown(bound)) return;
        if (window.ActiveSelf) controller.ReturnGame(window);
        else controller.PauseMusic(window);
    }
}
