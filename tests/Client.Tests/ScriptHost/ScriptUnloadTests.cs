using System.Runtime.CompilerServices;
using Client.Foundation;
using Client.ScriptHost;

namespace Client.Tests.ScriptHost;

public sealed class ScriptUnloadTests
{
    [Fact]
    public void DroppedDomainIsCollectedAfterEachOfThreeCycles()
    {
        for (var cycle = 0; cycle < 3; cycle++)
        {
            var context = LoadUseAndDrop();
            for (var round = 0; round < 10 && context.IsAlive; round++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }

            Assert.False(context.IsAlive, $"the script's load context is still alive after cycle {cycle}");
        }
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
        _ = Record.Exception(() => ScriptRuntimeManager.Invoke("ChainProbe", [new("Fail", InvokeType.Method)]));

        ScriptSample.Drop();
        return context;
    }
}
