/*
 * Reads the arguments, then runs the game or returns the exit code Parse chose.
 */
namespace Kerbside.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = AppCommandLine.Parse(args, Console.Out, Console.Error);
        return parsed.Options is { } options ? CompositionRoot.Run(options, Console.Out, Console.Error) : parsed.ExitCode;
    }
}
