/*
 * Checks that a dropped script domain can really be collected, with and without live behaviours in
 * a scene. Each cycle runs a helper that loads the sample, touches many routes by which the
 * program could hold on to script objects, drops the domain and returns only a weak reference to
 * its load context. The test then collects garbage until that reference dies or ten rounds have
 * passed. A cache or static that keeps a script object, type or delegate shows up here as a
 * context still alive.
 */
using System.Runtime.CompilerServices;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Foundation;
using Client.ScriptHost;
using Engine.Core;
using Engine.Headless;

namespace Client.Tests.ScriptHost;

public sealed class ScriptUnloadTests
{
    [Fact]
    public void DroppedDomainIsCollectedAfterEachOfThreeCycles()
    {
        // Repeating the cycle also shows that a load following an unload works and can be released
        // in its turn.
        for (var cycle = 0; cycle < 3; cycle++)
        {
            var context = LoadUseAndDrop();
            // Unloading a collectible context only finishes once nothing refers to it, and
            // finalizers may release further objects, so one collection may not be enough. The
            // loop ends as soon as the context is gone.
            for (var round = 0; round < 10 && context.IsAlive; round++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }

            Assert.False(context.IsAlive, $"the script's load context is still alive after cycle {cycle}");
        }
    }

    [Fact]
    public void DomainDroppedWhileItsBehavioursLiveIsCollected()
    {
        using var host = HeadlessHost.Start();
        // HubThrower throws in its Update and the error is logged, so console output is off for
        // the run. The setting is static, hence the finally block that turns it on again.
        Log.WriteToConsole = false;
        try
        {
            for (var cycle = 0; cycle < 3; cycle++)
            {
                var context = HostRunAndDrop(host);
                for (var round = 0; round < 10 && context.IsAlive; round++)
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                }

                Assert.False(context.IsAlive, $"the script's load context is still alive after cycle {cycle}");
            }
        }
        finally
        {
            Log.WriteToConsole = true;
        }
    }

    // The behaviours stay in the scene when the domain is dropped: dropping it must let go of their script objects.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference HostRunAndDrop(HeadlessHost host)
    {
        var domain = ScriptSample.Load(symbols: true);
        // Taken before the drop, while the domain still has its context; afterwards only this weak
        // reference is left to watch it.
        var context = domain.WeakContext()!;

        var launch = new SceneObject("Launch");
        HotComponenetHelper.AddComponent(launch, "GameMain");
        ScriptRuntimeManager.Invoke(ScriptRuntimeManager.GameMainObj!, [new("Launch", InvokeType.Method)]);
        HotComponenetHelper.AddComponent(new SceneObject("Probe"), "HubProbe");
        HotComponenetHelper.AddComponent(new SceneObject("Thrower"), "HubThrower");
        HotComponenetHelper.AddComponent(new SceneObject("Pointer"), "PointerProbe");
        _ = ScriptRuntimeManager.DataPoolObj;
        var fields = new SceneObject("Fields");
        // The stored script name and field data are filled in while the object is inactive, so
        // they are in place when activation brings the behaviour to life.
        fields.SetActive(false);
        var stored = fields.AddComponent<HotBehaviourAdapter>();
        stored.dllBehaviourTypeName = "FieldProbe";
        stored.fieldDatas = [new SerializeFieldInfo { name = "count", fieldType = FieldTypeEnum.Int, value = "3" }];
        fields.SetActive(true);
        host.StepFrames(3);
        launch.SendMessage("OnPlayAudio");

        ScriptSample.Drop();
        // Two more frames run with the behaviours still in the scene and no domain behind them, so
        // stepping must cope with the missing script and must not take hold of it again.
        host.StepFrames(2);
        return context;
    }

    // Everything that touches script objects stays in here, so no local of the test method keeps them alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadUseAndDrop()
    {
        var domain = ScriptSample.Load(symbols: true);
        var context = domain.WeakContext()!;

        ScriptRuntimeManager.Invoke("ChainProbe", [new("Make", InvokeType.Method, [4]), new("Twice", InvokeType.Method)]);
        ScriptRuntimeManager.Invoke("com.tamvero.battlemodule.CurLevelManager", [new("Begin", InvokeType.Method)]);
        HotCurLevelManager.SetlevelToEndSignal(HotCurLevelManager.current, () => { });
        ScriptRuntimeManager.CreateInstance("ProbePacket");
        ScriptRuntimeManager.GetHotEnumValue("ProbeEnum", "B");
        // The failing call is part of the exercise, since an exception from script code refers to
        // script methods. It is discarded here so that no local keeps it.
        _ = Record.Exception(() => ScriptRuntimeManager.Invoke("ChainProbe", [new("Fail", InvokeType.Method)]));

        // The threat roll is bound to the script's pool object; the domain's memo must let it go on unloading.
        var threat = ThreatRoll.Current!;
        Assert.True(threat.TryRoll(threat.Pool()!, BingZhongType.gedou, BingZhongType.sheji, out var rolled, out _));
        Assert.Equal(16, rolled);

        ScriptSample.Drop();
        return context;
    }
}
