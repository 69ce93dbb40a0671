// Engine state (time, scenes, singletons) is process-wide, so tests in one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Tests;

internal static class AssemblySetup
{
    // The runtime's type-check cache grows by doubling, and its last doubling (96 KiB) would otherwise land in
    // whichever test first meets enough new type pairs, failing that test's byte count.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void GrowTheTypeCheckCache() => Engine.Core.CastCacheWarmUp.Run();
}
