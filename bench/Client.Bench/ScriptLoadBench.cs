using BenchmarkDotNet.Attributes;
using Client.Foundation;
using Engine.Core;

namespace Client.Bench;

/// <summary>
/// Load and set-up of the sample script assembly: image read, bootstrap, write-back, collectible load context,
/// type table; the previous domain is dropped first, as every launch does. Goal: under 150 ms.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ScriptLoadBench
{
    private byte[] dll = null!;
    private byte[] pdb = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        dll = SampleScript.Read(".dll");
        pdb = SampleScript.Read(".pdb");
    }

    [GlobalCleanup]
    public void Cleanup() => ScriptRuntimeManager.appdomain = null;

    [Benchmark(Baseline = true)]
    public int LoadAndBootstrap()
    {
        ScriptRuntimeManager.appdomain = null;
        ScriptRuntimeManager.InstanceAppDomain(dll, null);
        return ScriptRuntimeManager.appdomain!.LoadedTypes.Count;
    }

    [Benchmark]
    public int LoadAndBootstrapWithSymbols()
    {
        ScriptRuntimeManager.appdomain = null;
        ScriptRuntimeManager.InstanceAppDomain(dll, pdb);
        return ScriptRuntimeManager.appdomain!.LoadedTypes.Count;
    }
}
