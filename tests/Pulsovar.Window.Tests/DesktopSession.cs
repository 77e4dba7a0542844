/*
 * Acts on another process's window through Xlib and libc. WaitForWindow comes first, since
 * ClickClose and SetMinimised take the window id it returns; it polls FindWindow, which matches
 * windows by the process id they carry as a property. ClickClose and SetMinimised each end with a
 * flush, because Xlib otherwise holds requests in a buffer on the client's side. Signal goes to
 * the process itself and needs neither a window nor the display connection.
 */
using System.Runtime.InteropServices;

namespace Pulsovar.Window.Tests;

/// <summary>
/// What a desktop does to a program's window, on a connection of its own to the X server: a click on the
/// close button (the window manager's WM_DELETE_WINDOW message), minimising (the window manager's WM_STATE
/// property set to iconic) and the signals a session sends.
/// </summary>
internal sealed class DesktopSession : IDisposable
{
    private const int ClientMessage = 33;
    private const int IconicState = 3;
    private const int NormalState = 1;
    private const int PropModeReplace = 0;
    private const long AnyPropertyType = 0;

    private readonly IntPtr display;

    public DesktopSession()
    {
        // A null name makes Xlib take the display from the DISPLAY variable; a null result means
        // no connection, and every later call needs one.
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display: run the window tests through the test command (xvfb-run)");
    }

    public void Dispose() => XCloseDisplay(display);

    /// <summary>The top-level window of process <paramref name="pid"/>, once it has one.</summary>
    public ulong WaitForWindow(int pid, TimeSpan timeout)
    {
        // Looks every 50 ms until the deadline. A zero timeout throws without looking at all.
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (FindWindow(pid) is { } w) return w;
            Thread.Sleep(50);
        }
        throw new TimeoutException("process " + pid + " opened no window");
    }

    /// <summary>
    /// Only direct children of the root window are examined. Null means none of them carries the
    /// process id yet, and WaitForWindow asks again.
    /// </summary>
    private ulong? FindWindow(int pid)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", false);
        XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                // Window ids are C longs, 8 bytes each on 64-bit Linux, so entry 2 starts at byte
                // 16.
                var w = (ulong)Marshal.ReadInt64(children, i * 8);
                if (XGetWindowProperty(display, w, pidAtom, 0, 1, false, AnyPropertyType, out _, out var format, out var items, out _, out var value) != 0) continue;
                try
                {
                    // A window without the property yields format 0 and no items, so both are
                    // checked before the value is read. Xlib returns 32-bit items as C longs,
                    // hence the 64-bit read.
                    if (format == 32 && items == 1 && Marshal.ReadInt64(value) == pid) return w;
                }
                finally
                {
                    if (value != IntPtr.Zero) XFree(value);
                }
            }
        }
        finally
        {
            // Xlib allocated this list; the finally block frees it on the early return as well.
            if (children != IntPtr.Zero) XFree(children);
        }
        return null;
    }

    /// <summary>What the window manager sends when the close button is clicked.</summary>
    public void ClickClose(ulong window)
    {
        // An XClientMessageEvent laid out by hand for 64-bit Linux, in a buffer the size of the
        // XEvent union: type at 0, window at 32, message type at 40, format at 48, first data item
        // at 56. Bytes left at zero include the timestamp, which then reads as CurrentTime.
        var e = new byte[192];
        BitConverter.TryWriteBytes(e.AsSpan(0), ClientMessage);
        BitConverter.TryWriteBytes(e.AsSpan(32), window);
        BitConverter.TryWriteBytes(e.AsSpan(40), (ulong)XInternAtom(display, "WM_PROTOCOLS", false));
        BitConverter.TryWriteBytes(e.AsSpan(48), 32);
        BitConverter.TryWriteBytes(e.AsSpan(56), (ulong)XInternAtom(display, "WM_DELETE_WINDOW", false));
        // With an empty event mask the X server delivers the event to the client that created the
        // window.
        XSendEvent(display, window, false, 0, e);
        XFlush(display);
    }

    /// <summary>What the window manager records when the window is minimised (or shown again).</summary>
    public void SetMinimised(ulong window, bool minimised)
    {
        var state = XInternAtom(display, "WM_STATE", false);
        // The state, then the icon window, where 0 means none. Format 32 data is passed to Xlib as
        // C longs, so the array must be long, not int.
        long[] data = [minimised ? IconicState : NormalState, 0];
        XChangeProperty(display, window, state, state, 32, PropModeReplace, data, 2);
        XFlush(display);
    }

    public static void Signal(int pid, int signal)
    {
        // kill returns 0 on success; a process that is already gone makes this throw.
        if (kill(pid, signal) != 0) throw new InvalidOperationException("signal " + signal + " not sent to " + pid);
    }

    public const int SIGTERM = 15;
    public const int SIGCONT = 18;
    public const int SIGSTOP = 19;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, ulong window, nuint property, long offset, long length, bool delete,
        long type, out nuint actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr value);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, byte[] e);

    [DllImport("libX11.so.6")]
    private static extern int XChangeProperty(IntPtr display, ulong window, nuint property, nuint type, int format, int mode, long[] data, int elements);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);
}
