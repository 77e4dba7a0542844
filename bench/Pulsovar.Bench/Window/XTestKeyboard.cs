using System.Runtime.InteropServices;

namespace Pulsovar.Bench.Window;

/// <summary>
/// Key presses synthesised through the X test extension on a connection of its own, as a keyboard would
/// send them to the X server: the moment of each press is taken right around the round trip that delivers it.
/// </summary>
public sealed class XTestKeyboard : IDisposable
{
    private readonly IntPtr display;

    public XTestKeyboard()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display to send keys to");
    }

    /// <summary>Puts the pointer on the screen's centre, where the game's window is, so that keys go to it.</summary>
    public void PointAt(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XSync(display, 0);
    }

    /// <summary>Presses or releases the key of an X keysym (a letter's keysym is its ASCII code); returns the stopwatch moment it reached the server.</summary>
    public double Send(uint keysym, bool press)
    {
        var code = XKeysymToKeycode(display, (nuint)keysym);
        var before = SinkMonitor.Now;
        XTestFakeKeyEvent(display, code, press ? 1 : 0, 0);
        XSync(display, 0);
        var after = SinkMonitor.Now;
        return (before + after) / 2;
    }

    public void Dispose() => XCloseDisplay(display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
}
