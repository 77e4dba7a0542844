using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

/// <summary>
/// Holding the retry key for half a second during a play restarts the song, the same way as the pause
/// window's retry. A short tap does nothing, so a stray press never throws a play away.
/// </summary>
public sealed class QuickRetry : Component
{
    public const float HoldSeconds = 0.5f;

    public GameController? controller;
    public Key key = Key.Grave;
    /// <summary>While it is open the key does nothing; the pause window has its own retry.</summary>
    public GameObject? pauseWindow;

    /// <summary>How long the key has been held in the running play.</summary>
    public float heldFor;

    protected override void Update()
    {
        var paused = pauseWindow != null && pauseWindow.ActiveSelf;
        if (controller == null || paused || controller.ope != null || !Input.GetKey(key))
        {
            heldFor = 0f;
            return;
        }
        heldFor += Time.unscaledDeltaTime;
        if (HeldLongEnough(heldFor)) controller.ReloadScene();
    }

    public static bool HeldLongEnough(float seconds) => seconds >= HoldSeconds;
}
