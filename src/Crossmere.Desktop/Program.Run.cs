using Crossmere.Desktop.CommandLine;

namespace Crossmere.Desktop;

public static partial class Program
{
    /// <summary>
    /// Runs the game with checked options and returns the exit code. The window, the frame loop
    /// and the scenes are joined here.
    /// </summary>
    internal static int Run(LaunchOptions options)
    {
        // The scenes are not part of this build yet, so no mode can start.
        Console.Error.WriteLine($"crossmere: starting in scene \"{options.Scene}\" is not possible yet: this build has no scenes.");
        return UsageError;
    }
}
