using System.Numerics;
using Pulsovar.Engine.UI;

namespace Pulsovar.Engine.Tests.UI;

/// <summary>A headless host with one canvas, and touches given in canvas units.</summary>
internal sealed class UiRig
{
    public UiRig(int width = 750, int height = 1334)
    {
        Host = new HeadlessHost(width, height);
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }

    /// <summary>An element with its centre at a canvas point (origin at the canvas centre) and a size.</summary>
    public RectTransform Element(string name, Vector2 centre, Vector2 size, GameObject? parent = null)
    {
        var obj = new GameObject(name, parent ?? Canvas.GameObject);
        var rt = RectTransform.Of(obj);
        rt.sizeDelta = size;
        rt.localPosition = new Vector3(centre, 0);
        return rt;
    }

    public T Add<T>(string name, Vector2 centre, Vector2 size, GameObject? parent = null) where T : Component, new() =>
        Element(name, centre, size, parent).GameObject.AddComponent<T>();

    public Vector2 Screen(Vector2 canvasPoint) => Canvas.mapping.CanvasToScreenBottomLeft(canvasPoint);

    public void Down(Vector2 at, int finger = 0)
    {
        var s = Screen(at);
        Host.Touches.Down(finger, s.X, s.Y);
        Host.RunFrame();
    }

    public void Move(Vector2 to, int finger = 0)
    {
        var s = Screen(to);
        Host.Touches.Move(finger, s.X, s.Y);
        Host.RunFrame();
    }

    public void Up(int finger = 0)
    {
        Host.Touches.Up(finger);
        Host.RunFrame();
    }

    public void Tap(Vector2 at)
    {
        Down(at);
        Up();
    }

    /// <summary>Presses at one point, moves to another in even steps (one a frame) and, unless told otherwise, lifts.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        Down(from);
        for (var i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        if (release) Up();
    }
}
