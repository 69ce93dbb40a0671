/*
 * Times one ILInvokePool pass against a hand-written loop of the same size. Setup starts a
 * headless host, loads the sample script domain, attaches a script component to 100 scene objects
 * and queues the calls on them. Both benchmarks reuse that state between invocations, so the
 * targets must stay alive and the calls pending until Cleanup.
 */
using BenchmarkDotNet.Attributes;
using Client.Foundation;
using Client.ScriptHost;
using Engine.Core;
using Engine.Headless;

namespace Client.Bench;

/// <summary>
/// One pass of the delayed-call pool over 10,000 pending calls of hosted script objects (none due), beside a plain
/// loop that checks the same liveness and credits the same timers. Goal: the pass under 1 ms.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class InvokePassBench
{
    public const int Pending = 10_000;

    private HeadlessHost host = null!;
    private ILInvokePool pool = null!;
    private Component[] targets = null!;
    private float[] timers = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        Log.WriteToConsole = false;
        ScriptRuntimeManager.appdomain = null;
        ScriptRuntimeManager.InstanceAppDomain(SampleScript.Read(".dll"), null);
        var domain = ScriptRuntimeManager.appdomain!;
        var type = domain.GetType("RpAdded")!;
        targets = new Component[100];
        for (var i = 0; i < targets.Length; i++)
        {
            targets[i] = (Component)ScriptRuntimeLaunch.AddComponentInstance(domain, new SceneObject("pending" + i), type);
        }

        // The modulo spreads the calls evenly: 10,000 over 100 targets is 100 each, with calls 7
        // and 107 both on target 7. The 1e9 delay keeps them from falling due while the benchmark
        // runs.
        for (var i = 0; i < Pending; i++)
        {
            ScriptRuntimeLaunch.Invoke(targets[i % targets.Length], "Once", 1e9f);
        }

        pool = ILInvokePool.Instance;
        timers = new float[Pending];
        host.StepFrames(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        ScriptRuntimeManager.appdomain = null;
    }

    [Benchmark(Baseline = true)]
    public float PlainLoop()
    {
        var alive = 0f;
        for (var i = timers.Length - 1; i >= 0; i--)
        {
            var target = targets[i % targets.Length];
            if (!EngineObject.IsNone(target.HostPeer))
            {
                timers[i] += 0.033f;
                // Counts timers that reached 1e9, not live targets. Timers carry over between
                // invocations, yet float additions of 0.033 stop changing the sum near 2^20, so
                // the result stays 0 and only keeps the loop's work observable.
                alive += timers[i] >= 1e9f ? 1f : 0f;
            }
        }

        return alive;
    }

    [Benchmark]
    public int PoolPass()
    {
        pool.Pass();
        return pool.PendingCount;
    }
}
