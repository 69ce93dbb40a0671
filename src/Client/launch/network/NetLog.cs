namespace Client.Launch;

/// <summary>The transport's two logs: the engine log (information level) and the debug log.</summary>
internal static class NetLog
{
    /// <summary>Every line written, for tests; callable from any thread.</summary>
    internal static event Action<string>? Written;

    public static void Info(string line)
    {
        Console.WriteLine(line);
        Written?.Invoke(line);
    }

    public static void Debug(string line)
    {
        System.Diagnostics.Debug.WriteLine(line);
        Written?.Invoke(line);
    }
}
