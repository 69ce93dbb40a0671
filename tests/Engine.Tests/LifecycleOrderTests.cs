/*
 * Pins the order in which a component's lifecycle methods run over its first two frames. Probe
 * appends a name in each callback; the three set-up calls must appear once, followed by one Update
 * and LateUpdate pair per frame.
 */
using System.Collections;
using Engine.Core;
using Engine.Headless;

namespace Engine.Tests;

public sealed class LifecycleOrderTests
{
    [Fact]
    public void FirstFramesRunWakeStartThenUpdates()
    {
        using var host = HeadlessHost.Start();
        var probe = new SceneObject("probe").AddComponent<Probe>();
        host.StepFrames(2);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate"], probe.Calls);
    }

    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = [];

        protected override void Awake() => Calls.Add("Awake");

        protected override void OnEnable() => Calls.Add("OnEnable");

        protected override IEnumerator? Start()
        {
            Calls.Add("Start");
            // Start may hand back an enumerator; null means there is nothing to continue in later
            // frames.
            return null;
        }

        protected override void Update() => Calls.Add("Update");

        protected override void LateUpdate() => Calls.Add("LateUpdate");
    }
}
