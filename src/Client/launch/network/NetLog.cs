using Client.Foundation;
using Engine.Core;

namespace Client.Launch;

/// <summary>The transport's two logs: the engine log (information level, safe from any thread) and the debug log,
/// which belongs to the main thread, so lines from the transport's own threads are posted there.</summary>
internal static class NetLog
{
    /// <summary>Every line as it is written, on the writing thread; for tests.</summary>
    internal static event Action<string>? Written;

    /// <summary>Where debug lines go, on the main thread: the debug log, silent unless the debug switch is on.</summary>
    internal static Action<string> DebugLog { get; set; } = static line => Debugger.Log(line);

    public static void Info(string line)
    {
        Written?.Invoke(line);
        Log.Info(line);
    }

    /// <summary>A debug line written on the main thread.</summary>
    public static void Debug(string line)
    {
        Written?.Invoke(line);
        DebugLog(line);
    }

    /// <summary>A debug line written on the callback or receive thread.</summary>
    public static void DebugFromThread(string line)
    {
        Written?.Invoke(line);
        MainThread.Post(() => DebugLog(line));
    }
}
