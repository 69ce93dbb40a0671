using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Client.Foundation;
using Engine.Core;

namespace Client.Bench;

/// <summary>
/// Load and set-up of the sample script assembly: image read, bootstrap, write-back, collectible load context,
/// type table; the previous domain is dropped first, as every launch does. Beside it, the reference: the same bytes
/// loaded straight into a collectible context and their types listed, with no image read and no set-up.
/// Goal: under 150 ms, also for the first load of a process (the "FirstLoad" job, where nothing is compiled yet).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, id: "FirstLoad")]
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
    public int PlainCollectibleLoad() => SampleScript.PlainLoad(dll);

    [Benchmark]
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
