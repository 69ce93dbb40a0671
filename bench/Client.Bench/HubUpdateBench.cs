using BenchmarkDotNet.Attributes;
using Client.Foundation;
using Client.ScriptHost;
using Engine.Core;
using Engine.Headless;

namespace Client.Bench;

/// <summary>
/// 5,000 hosted script Updates per frame through the update hub, beside a plain loop of direct delegate calls to
/// the same script methods. Goal: within 2x of the plain loop, 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class HubUpdateBench
{
    public const int Behaviours = 5000;

    private HeadlessHost host = null!;
    private UpdateMethodEvent hub = null!;
    private Action[] direct = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        Log.WriteToConsole = false;
        ScriptRuntimeManager.appdomain = null;
        ScriptRuntimeManager.InstanceAppDomain(SampleScript.Read(".dll"), null);
        direct = new Action[Behaviours];
        for (var i = 0; i < Behaviours; i++)
        {
            // The plain loop calls the very delegates the hub calls, so both touch the same objects.
            var behaviour = HotComponenetHelper.AddComponent(new SceneObject("hosted" + i), "UpdateOnly")!;
            direct[i] = behaviour.UpdateCall!;
        }

        hub = UpdateMethodEvent.Instance;
        host.StepFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        ScriptRuntimeManager.appdomain = null;
    }

    [Benchmark(Baseline = true)]
    public void DirectDelegates()
    {
        var calls = direct;
        for (var i = 0; i < calls.Length; i++)
        {
            calls[i]();
        }
    }

    [Benchmark]
    public void ThroughTheHub() => hub.WalkFrame();
}
