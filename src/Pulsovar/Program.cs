/*
 * Parses the arguments, answers bad options, --help and a missing display itself, and otherwise
 * returns GameApp's result as the exit code.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.Raylib;

namespace Pulsovar;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = AppOptions.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("try --help");
            return 2;
        }
        // Comes before the display check, so the help can be read on a machine without a display.
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        if (!options.Headless && !RaylibHost.DisplayAvailable())
        {
            Console.Error.WriteLine("Pulsovar needs a display to open its window (DISPLAY is not set); use --headless to run without one.");
            return 2;
        }
        return new GameApp(options).Run();
    }
}
