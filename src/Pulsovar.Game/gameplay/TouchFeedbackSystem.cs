using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

/// <summary>Flashes a lane's feedback whenever a finger lands on it, whether or not a note is hit.</summary>
public sealed class TouchFeedbackSystem : Component
{
    public Touch touch;
    public Camera? main;
    public float screanWidth;
    public float screanHeight;
    public Vector3[] hitPosScreen = new Vector3[GameController.LaneCount];
    public float touchRad;
    public Transform?[] hitPos = new Transform?[GameController.LaneCount];
    public GameObject?[] feedBackObj = new GameObject?[GameController.LaneCount];

    /// <summary>The play whose pause window, while open, takes every touch: no lane flashes under it.</summary>
    public GameController? gameController;

    protected override void Start()
    {
        main = Camera.main;
        FollowScreenSize();
        RefreshHitPosScreen();
    }

    protected override void Update()
    {
        FollowScreenSize();
        TouchInput();
    }

    // The screen the lane zones are measured on is the play's part of the window.
    private void FollowScreenSize()
    {
        area = PlayArea.Of(Screen.width, Screen.height);
        screanWidth = area.Width;
        screanHeight = area.Height;
    }

    private PlayArea area;

    public void RefreshHitPosScreen()
    {
        if (main == null) return;
        for (var lane = 0; lane < GameController.LaneCount; lane++)
            if (hitPos[lane] is { } p) hitPosScreen[lane] = main.WorldToViewportPoint(p.Position);
    }

    public void TouchInput()
    {
        if (screanWidth <= 0 || gameController is { IsPaused: true }) return;
        var touches = Input.touches;
        for (var i = 0; i < touches.Count; i++)
        {
            touch = area.Translate(touches[i]);
            if (touch.phase != TouchPhase.Began) continue;
            var x = touch.position.X / screanWidth;
            for (var lane = 0; lane < GameController.LaneCount; lane++)
            {
                if (MathF.Abs(x - hitPosScreen[lane].X) >= touchRad || feedBackObj[lane] is not { } effect) continue;
                effect.SetActive(false);
                effect.SetActive(true);
            }
        }
    }
}
