using Engine.Core;

namespace App;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is ["--help"] or ["-h"])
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

        try
        {
            return AppHost.Run(options);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Unhandled exception");
            return ExitCodes.Crashed;
        }
    }
}
