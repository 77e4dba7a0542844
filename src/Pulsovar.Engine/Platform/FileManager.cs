namespace Pulsovar.Engine.Platform;

/// <summary>Shows a folder in the desktop's file manager.</summary>
public static class FileManager
{
    public static IProcessLauncher Launcher { get; set; } = new SystemProcessLauncher();

    /// <summary>The program that hands a folder to the desktop's file manager.</summary>
    public const string Opener = "xdg-open";

    /// <summary>True when the folder was handed on; a missing folder or a failed start is logged instead.</summary>
    public static bool OpenFolder(string folder)
    {
        string full;
        try { full = Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Write("file manager: not a folder path: " + folder);
            return false;
        }
        if (!Directory.Exists(full))
        {
            Log.Write("file manager: no folder " + full);
            return false;
        }
        try
        {
            // A rooted path as the only argument: it cannot be read as an option, and no shell sees it.
            Launcher.Start(Opener, [full]);
            return true;
        }
        catch (Exception e)
        {
            Log.Write("file manager: could not open " + full + ": " + e.Message);
            return false;
        }
    }
}
