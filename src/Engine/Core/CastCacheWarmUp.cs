namespace Engine.Core;

/// <summary>
/// Grows the runtime's cache of type-check results to its full size while a scene loads. The cache doubles when it
/// fills and its last doubling makes one 96 KiB table; left to itself that happens at whatever frame first meets a
/// new pair of types, which can fall in the middle of a fight. Checking 128 x 128 distinct pairs here makes every
/// doubling happen now. At full size the cache replaces entries instead of growing, until a collection frees an
/// unloaded assembly context (a dropped script domain): that empties it, and its next check makes the full-size
/// table again. So call this after such a collection too; after the first call it makes nothing unless the cache
/// was emptied. Tests that count a window's bytes call RunIfCollected just before the window. One thread at a time.
/// </summary>
public static class CastCacheWarmUp
{
    // Every probe checks every other probe's type: Count squared distinct pairs, well past the cache's largest size.
    private const int Count = 128;

    private static Probe[]? probes;
    private static int collectionsSeen = -1;

    /// <summary>Checks every pair of probe types. Cheap after the first call.</summary>
    public static void Run()
    {
        probes ??= MakeProbes(Count);
        foreach (var probe in probes)
        {
            foreach (var other in probes)
            {
                _ = probe.Is(other);
            }
        }
    }

    /// <summary>
    /// <see cref="Run"/> when a collection has run since the last call (only a collection can empty the cache), else
    /// nothing: cheap enough before every measured window of a loop.
    /// </summary>
    public static void RunIfCollected()
    {
        if (GC.CollectionCount(0) == collectionsSeen)
        {
            return;
        }

        Run();
        collectionsSeen = GC.CollectionCount(0);
    }

    /// <summary>Probes for up to <paramref name="count"/> reference types of this program, each a type of its own.</summary>
    private static Probe[] MakeProbes(int count)
    {
        var made = new List<Probe>(count);
        // The engine's own types, which all load with it.
        foreach (var type in typeof(CastCacheWarmUp).Assembly.GetTypes())
        {
            if (made.Count == count)
            {
                break;
            }

            if (type.IsValueType || type.ContainsGenericParameters || type.IsByRefLike || type.IsPointer || type.IsByRef)
            {
                continue;
            }

            try
            {
                made.Add((Probe)Activator.CreateInstance(typeof(Probe<>).MakeGenericType(type))!);
            }
            catch (ArgumentException)
            {
                // A type the runtime refuses as a type argument: the next one serves as well.
            }
        }

        return [.. made];
    }

    private abstract class Probe
    {
        public abstract bool Is(object value);
    }

    // A check against a type argument in shared generic code is the kind the runtime answers from the cache.
    private sealed class Probe<T> : Probe
        where T : class
    {
        public override bool Is(object value) => value is T;
    }
}
