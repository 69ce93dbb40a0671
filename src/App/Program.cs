using Engine.Core;

namespace App;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (AppOptions.AsksForHelp(args))
        {
            Console.WriteLine(AppOptions.Usage);
            return ExitCodes.Clean;
        }

        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.BadOptions;
        }

        return Guarded(() => AppHost.Run(options));
    }

    /// <summary>Runs the app; a failure nothing else caught is one logged line with its stack and the crash exit code.</summary>
    internal static int Guarded(Func<int> run)
    {
        try
        {
            return run();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Unhandled exception");
            return ExitCodes.Crashed;
        }
    }
}
