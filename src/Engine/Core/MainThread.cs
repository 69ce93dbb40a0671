using System.Collections.Concurrent;

namespace Engine.Core;

/// <summary>Work posted from other threads, run on the main thread once per frame.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that started the engine.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Queues an action for the next drain; safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    internal static void Reset()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        Queue.Clear();
    }

    /// <summary>Runs what was queued when the drain began; later posts wait for the next frame.</summary>
    internal static void Drain()
    {
        var count = Queue.Count;
        for (var i = 0; i < count && Queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, "main-thread action");
            }
        }
    }
}
