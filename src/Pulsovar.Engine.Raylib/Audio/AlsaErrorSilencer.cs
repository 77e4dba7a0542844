using System.Runtime.InteropServices;

namespace Pulsovar.Engine.Raylib.Audio;

/// <summary>
/// ALSA prints a dozen lines of its own to standard error when raylib probes it on a machine without a
/// sound card. We report the missing device ourselves in one log line, so its own messages are turned off.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    [UnmanagedCallersOnly]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No ALSA library: raylib will not find it either.
        }
    }
}
