/*
 * Takes messages and exceptions and drops them: no overload stores, forwards or throws anything,
 * so null is accepted and call order is irrelevant. Callers still pay for building their
 * arguments, such as a concatenated message.
 */
namespace Client.Foundation;

/// <summary>The silent log facade: every operation does nothing.</summary>
public static class DebugEx
{
    public static void Log(object? message)
    {
    }

    public static void Log(object? message, string typeName)
    {
    }

    /// <summary>
    /// Passing true still writes no file.
    /// </summary>
    public static void Log(object? message, bool saveToDisk)
    {
    }

    public static void Log(object? message, string typeName, bool saveToDisk)
    {
    }

    public static void LogWarning(string message)
    {
    }

    public static void LogError(object? message)
    {
    }

    /// <summary>
    /// A string argument binds here rather than to the object overload, so behaviour added to one
    /// must go into both.
    /// </summary>
    public static void LogError(string message)
    {
    }

    public static void LogError(object? message, string typeName)
    {
    }

    public static void LogError(object? message, bool saveToDisk)
    {
    }

    public static void LogError(object? message, string typeName, bool saveToDisk)
    {
    }

    public static void LogException(Exception exception)
    {
    }

    public static void LogException(Exception exception, string typeName)
    {
    }

    public static void LogException(Exception exception, bool saveToDisk)
    {
    }

    /// <summary>
    /// The exception is not rethrown, so a catch block that only calls this swallows it.
    /// </summary>
    public static void LogException(Exception exception, string typeName, bool saveToDisk)
    {
    }
}
