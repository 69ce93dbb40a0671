namespace Engine.Core;

/// <summary>Stand-in until the core log lands (replaced by the core's file on merge).</summary>
public static class Log
{
    public static void Info(string message) => Console.WriteLine(message);

    public static void Warning(string message) => Console.Error.WriteLine("[warning] " + message);

    public static void Error(string message) => Console.Error.WriteLine("[error] " + message);

    public static void Exception(Exception exception, string? context) =>
        Console.Error.WriteLine("[error] " + context + ": " + exception);
}
