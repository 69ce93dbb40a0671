namespace Engine.Core;

/// <summary>Stand-in until the core log lands (replaced by the core's file on merge).</summary>
public static class Log
{
    /// <summary>Raised for every line with its level (0 info, 1 warning, 2 error) and text.</summary>
    public static event Action<int, string>? Raised;

    public static void Info(string message) => Write(0, message);

    public static void Warning(string message) => Write(1, message);

    public static void Error(string message) => Write(2, message);

    public static void Exception(Exception exception, string? context) => Write(2, context + ": " + exception);

    private static void Write(int level, string message)
    {
        Console.Error.WriteLine(message);
        Raised?.Invoke(level, message);
    }
}
