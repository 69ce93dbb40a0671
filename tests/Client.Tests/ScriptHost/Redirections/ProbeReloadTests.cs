/*
 * Loads the sample script, runs its probe scene and drops it, ten times over, to show that each
 * load context can be collected and that memory does not pile up. RunProbeAndDrop does the work of
 * one cycle and returns just a weak reference, which the test then watches while it forces
 * collections.
 */
using System.Runtime.CompilerServices;
using Client.Foundation;
using Engine.Core;
using Engine.Headless;

namespace Client.Tests.ScriptHost.Redirections;

public sealed class ProbeReloadTests
{
    [Fact]
    public void TenReloadsThatRunTheProbeSceneFreeEachDomainAndTheirMemory()
    {
        using var host = HeadlessHost.Start();
        Log.WriteToConsole = false;
        try
        {
            long? first = null;
            for (var cycle = 0; cycle < 10; cycle++)
            {
                var context = RunProbeAndDrop(host);
                // Unloading finishes only once nothing refers to the context, which can take
                // several collections with finalizers between them; the loop ends early when it is
                // gone.
                for (var round = 0; round < 10 && context.IsAlive; round++)
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                }

                Assert.False(context.IsAlive, $"the script's load context is still alive after cycle {cycle}");
                var memory = GC.GetTotalMemory(true);
                // The first cycle sets the baseline, so one-time costs such as caches are not
                // counted. Later cycles may exceed it by less than 16 MB (16 << 20 bytes) in
                // total, not per cycle.
                first ??= memory;
                Assert.True(memory - first < 16L << 20, $"cycle {cycle} holds {(memory - first) >> 20} MB more than the first");
            }
        }
        finally
        {
            Log.WriteToConsole = true;
        }
    }

    /// <summary>
    /// Inlined into the test, the domain local could stay alive in the caller's frame and keep the
    /// context from being collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference RunProbeAndDrop(HeadlessHost host)
    {
        var domain = ScriptSample.Load();
        var context = domain.WeakContext()!;
        domain.GetType("RedirectProbe")!.GetMethod("RunAll")!.Invoke(null, null);
        host.StepFrames(6);
        foreach (var root in SceneManager.ActiveScene.GetRootObjects())
        {
            EngineObject.Destroy(root);
        }

        SceneObjectExtension.ClearKeptObjects();
        // Destroy is completed by a frame, so one has to pass before the script is dropped.
        host.StepFrames(1);
        ScriptSample.Drop();
        return context;
    }
}
