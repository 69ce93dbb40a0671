using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class CastCacheWarmUpTests
{
    // Freeing an unloaded context empties the runtime's type-check cache; the warm-up after that collection makes
    // the table again, so the checks of a window that follows make nothing.
    [Fact]
    public void ChecksAfterAFreedContextAllocateNothingOnceWarmedUpAgain()
    {
        var probes = Probes();
        CastCacheWarmUp.Run();
        FreeAContext();
        CastCacheWarmUp.Run();

        var matches = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var probe in probes)
        {
            foreach (var other in probes)
            {
                matches += probe.Is(other) ? 1 : 0;
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(matches, 0, probes.Length * probes.Length);
    }

    // Probes over this assembly's own classes, so their pairs are new to the cache.
    private static Probe[] Probes() =>
    [
        .. typeof(CastCacheWarmUpTests).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, ContainsGenericParameters: false })
            .Take(40)
            .Select(t => (Probe)Activator.CreateInstance(typeof(Probe<>).MakeGenericType(t))!),
    ];

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FreeAContext()
    {
        var gone = Load();
        for (var i = 0; i < 20 && gone.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        GC.Collect();
        Assert.False(gone.IsAlive);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Load()
    {
        var context = new AssemblyLoadContext("dropped", isCollectible: true);
        var copy = context.LoadFromAssemblyPath(typeof(CastCacheWarmUp).Assembly.Location);
        _ = copy.GetTypes().Length;
        context.Unload();
        return new WeakReference(context);
    }

    private abstract class Probe
    {
        public abstract bool Is(object value);
    }

    private sealed class Probe<T> : Probe
        where T : class
    {
        public override bool Is(object value) => value is T;
    }
}
