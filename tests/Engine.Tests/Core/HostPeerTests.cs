/*
 * Checks a component that was never added to an object but borrows its place in the scene from
 * another through HostPeer. State, lookups and destruction go through the carrier, while methods
 * called by name are found on the script itself.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Headless;

namespace Engine.Tests.Core;

public sealed class HostPeerTests
{
    [Fact]
    public void ACarriedComponentAnswersFromItsCarrierAndItsNamedMethodsAreItsOwn()
    {
        using var host = HeadlessHost.Start();
        var obj = new SceneObject("hosted");
        var carrier = obj.AddComponent<Carrier>();
        // Creates the object without running a constructor or AddComponent, so HostPeer is its
        // only tie to the scene.
        var script = (ScriptLike)RuntimeHelpers.GetUninitializedObject(typeof(ScriptLike));
        script.HostPeer = carrier;

        Assert.Same(obj, script.SceneObject);
        Assert.Same(obj.Transform, script.Transform);
        Assert.Equal("hosted", script.Name);
        Assert.True(script.Enabled && script.IsActiveAndEnabled && script.IsAlive);
        // IsPlainlyAlive tells the two apart: the script is alive only by way of its carrier, so
        // it answers false even though IsAlive is true.
        Assert.True(carrier.IsPlainlyAlive);
        Assert.False(script.IsPlainlyAlive);
        Assert.Same(carrier, script.GetComponent<Carrier>());

        script.Enabled = false;
        Assert.False(carrier.Enabled);
        script.Enabled = true;

        script.Invoke(nameof(ScriptLike.Ping), 0f);
        script.StartRoutine(nameof(ScriptLike.Count));
        // Invoked on the script, yet the carrier reports the pending call, so the schedule is kept
        // with the carrier.
        Assert.True(carrier.IsInvoking(nameof(ScriptLike.Ping)));
        host.StepFrames(2);
        Assert.Equal(1, script.Pings);
        // Count runs to its first yield inside StartRoutine and once more in each of the two
        // frames: 1 + 2 = 3.
        Assert.Equal(3, script.Counted);

        // Destroying the script takes the carrier with it at the end of the frame.
        EngineObject.Destroy(script);
        host.StepFrames(1);
        Assert.False(carrier.IsAlive || carrier.IsPlainlyAlive);
        Assert.True(EngineObject.IsNone(script));
        // Count never finishes by itself, so an unchanged number after two more frames shows that
        // the routine was stopped.
        var counted = script.Counted;
        host.StepFrames(2);
        Assert.Equal(counted, script.Counted);
    }

    private sealed class Carrier : Component
    {
    }

    private sealed class ScriptLike : Component
    {
        public int Pings { get; private set; }

        public int Counted { get; private set; }

        public void Ping() => Pings++;

        public IEnumerator Count()
        {
            while (true)
            {
                Counted++;
                yield return null;
            }
        }
    }
}
