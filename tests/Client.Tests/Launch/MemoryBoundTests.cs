namespace Client.Tests.Launch;

/// <summary>
/// Tests that bound the process's managed memory run alone: the bound reads the whole heap, which the tests running
/// beside them fill too.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MemoryBoundTests
{
    public const string Name = "memory bound";
}
