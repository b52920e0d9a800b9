using Crossmere.Desktop.CommandLine;

namespace Crossmere.Desktop;

public static partial class Program
{
    /// <summary>Exit code for a command line that cannot be run.</summary>
    public const int UsageError = 2;

    public static int Main(string[] args)
    {
        ParseOutcome outcome;
        try
        {
            outcome = LaunchParser.Parse(args);
        }
        catch (Exception e)
        {
            // The parser should never throw; if it does, the player still gets one line, not a trace.
            Console.Error.WriteLine($"crossmere: could not read the command line ({e.GetType().Name}: {e.Message}).");
            return UsageError;
        }

        switch (outcome.Kind)
        {
            case ParseOutcomeKind.Info:
                Console.Out.Write(outcome.Text);
                return 0;
            case ParseOutcomeKind.Error:
                Console.Error.WriteLine("crossmere: " + outcome.Text);
                return UsageError;
            default:
                return Run(outcome.Options!);
        }
    }
}
