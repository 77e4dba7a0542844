using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

/// <summary>
/// Keeps the camera's horizontal field of view equal to that of a reference screen shape, so the lanes
/// fill the width on every screen, and keeps the viewport hit positions of the touch tests current.
/// A desktop window wider than the reference shape draws the play into a centred area of that shape
/// (<see cref="PlayArea"/>), which then is the screen of the fitting.
/// </summary>
public sealed class HorizontalFOVFitter : Component
{
    public Camera? _camera;
    public bool _isDisable;
    public Vector2 _baseAspect = new(750f, 1334f);
    public float _baseFieldOfView = 60f;
    public GameController? gameController;
    public TouchFeedbackSystem? touchFeedbackSystem;

    protected override void Update()
    {
        if (_camera == null) return;
        // A minimised window can report no size; the view keeps its last fit until it has one again.
        if (!_isDisable && Screen.width > 0 && Screen.height > 0)
        {
            // The screen of the fitting is the play's part of the window: the whole of a portrait one.
            var area = PlayArea.Of(Screen.width, Screen.height, _baseAspect);
            _camera.rect = area.CameraRect(Screen.width, Screen.height);
            var horizontal = CalcHorizontalFOV(_baseFieldOfView, CalcAspect(_baseAspect.X, _baseAspect.Y));
            _camera.fieldOfView = MathF.Max(_baseFieldOfView, CalcVerticalFOV(horizontal, CalcAspect(area.Width, area.Height)));
            gameController?.RefreshHitPosScreen();
            touchFeedbackSystem?.RefreshHitPosScreen();
        }
        else if (_isDisable && _camera.fieldOfView != _baseFieldOfView)
        {
            _camera.fieldOfView = _baseFieldOfView;
        }
    }

    public static float CalcAspect(float width, float height) => width / height;

    public static float CalcHorizontalFOV(float verticalFOV, float aspect) =>
        2f * MathF.Atan(MathF.Tan(verticalFOV * 0.5f * 0.017453292f) * aspect) * 57.29578f;

    public static float CalcVerticalFOV(float horizontalFOV, float aspect) =>
        2f * MathF.Atan(MathF.Tan(horizontalFOV * 0.5f * 0.017453292f) / aspect) * 57.29578f;
}
