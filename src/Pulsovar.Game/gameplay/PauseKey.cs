using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

/// <summary>The pause key (Escape unless rebound) pauses the play, and resumes it when the pause window is open.</summary>
public sealed class PauseKey : Component
{
    public GameController? controller;
    public GameObject? window;

    protected override void Update()
    {
        if (controller == null || window == null || !Input.GetKeyDown(controller.preferences.PauseKey())) return;
        if (window.ActiveSelf) controller.ReturnGame(window);
        else controller.PauseMusic(window);
    }
}
