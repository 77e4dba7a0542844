using Pulsovar.Engine;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.Screens;

/// <summary>The calibration's light as a pad: a press on it is a tap, counted at the press, not at the release.</summary>
public sealed class CalibrationPad : Component, IPointerDownHandler
{
    public CalibrationRun? run;

    public void OnPointerDown(PointerEventData eventData) => run?.TapMouse();
}
