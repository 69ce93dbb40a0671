/*
 * Compares the engine's reported name with the expected text.
 */
namespace Engine.Tests;

public sealed class SmokeTests
{
    [Fact]
    public void EngineAssemblyLoads() => Assert.Equal("Engine", EngineInfo.Name);
}
