using BenchmarkDotNet.Attributes;
using Client.Foundation;
using Client.ScriptHost;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace Client.Bench;

/// <summary>
/// 100,000 lookups of the first component of a type on an object with four components: the redirected lookup of a
/// hot type, made by the script's own rewritten GetComponent of one of its classes, beside the engine's own lookup
/// of a program type at the same place. Goal: within 2x.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RedirectedLookupBench
{
    public const int Calls = 100_000;

    private HeadlessHost host = null!;
    private SceneObject hotObject = null!;
    private SceneObject programObject = null!;
    private Func<SceneObject, int, int> scriptLookups = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        Log.WriteToConsole = false;
        ScriptRuntimeManager.appdomain = null;
        ScriptRuntimeManager.InstanceAppDomain(SampleScript.Read(".dll"), null);
        var domain = ScriptRuntimeManager.appdomain!;
        hotObject = new SceneObject("hot");
        programObject = new SceneObject("program");
        foreach (var go in new[] { hotObject, programObject })
        {
            go.AddComponent<MeshFilter>();
            go.AddComponent<AudioListenerStandIn>();
        }

        ScriptRuntimeLaunch.AddComponentInstance(domain, hotObject, domain.GetType("RpAdded")!);
        programObject.AddComponent<MeshRenderer>();
        scriptLookups = domain.GetType("RpLookups")!.GetMethod("Count")!.CreateDelegate<Func<SceneObject, int, int>>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        ScriptRuntimeManager.appdomain = null;
    }

    [Benchmark(Baseline = true)]
    public int EngineProgramType()
    {
        var found = 0;
        for (var i = 0; i < Calls; i++)
        {
            found += programObject.GetComponent<MeshRenderer>() is null ? 0 : 1;
        }

        return found;
    }

    [Benchmark]
    public int RedirectedHotType() => scriptLookups(hotObject, Calls);

    /// <summary>A plain component standing before the looked-up one.</summary>
    public sealed class AudioListenerStandIn : Component
    {
    }
}
