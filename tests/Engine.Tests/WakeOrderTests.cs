/*
 * Checks when components receive Awake, OnEnable and OnDisable as objects are switched on and off,
 * using Recorder components that log their calls. The first test looks at a single component
 * inside and after AddComponent; the second shares one list among three recorders to see the order
 * across a hierarchy.
 */
using Engine.Core;
using Engine.Headless;

namespace Engine.Tests;

public sealed class WakeOrderTests
{
    [Theory]
    [InlineData(true, true, "r.Awake r.OnEnable")]
    [InlineData(false, true, "")]
    [InlineData(true, false, "")]
    public void AddComponentWakesInsideTheCallOnlyWhenActiveInHierarchy(bool parentActive, bool selfActive, string expectedInsideAdd)
    {
        using var host = HeadlessHost.Start();
        var parent = new SceneObject("parent");
        var obj = new SceneObject("obj");
        obj.Transform.SetParent(parent.Transform);
        parent.SetActive(parentActive);
        obj.SetActive(selfActive);

        var r = obj.AddComponent<Recorder>();
        Assert.Equal(expectedInsideAdd, string.Join(' ', r.Calls));

        host.StepFrames(1);
        // Drops what was recorded while adding and stepping, so that only calls caused by the
        // activation below remain.
        r.Calls.Clear();
        parent.SetActive(true);
        obj.SetActive(true);
        // A component that slept through AddComponent wakes now, whichever of the two objects was
        // inactive; one already awake must hear nothing from a repeated SetActive(true).
        var expectedOnActivation = expectedInsideAdd.Length == 0 ? "r.Awake r.OnEnable" : string.Empty;
        Assert.Equal(expectedOnActivation, string.Join(' ', r.Calls));
    }

    [Fact]
    public void ActivationWakesParentsBeforeChildrenAndComponentsInOrder()
    {
        using var host = HeadlessHost.Start();
        var calls = new List<string>();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        // The parent is inactive, so Awake has not run yet and Init can still set the shared list
        // and name in time. The child's recorder is added first to show that waking follows the
        // hierarchy, not the order of creation.
        child.AddComponent<Recorder>().Init(calls, "child");
        parent.AddComponent<Recorder>().Init(calls, "p1");
        parent.AddComponent<Recorder>().Init(calls, "p2");

        parent.SetActive(true);
        Assert.Equal(["p1.Awake", "p1.OnEnable", "p2.Awake", "p2.OnEnable", "child.Awake", "child.OnEnable"], calls);

        calls.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        // Awake runs once only, so the second activation brings just OnEnable; disabling also goes
        // from parent to child.
        Assert.Equal(["p1.OnDisable", "p2.OnDisable", "child.OnDisable", "p1.OnEnable", "p2.OnEnable", "child.OnEnable"], calls);
    }
}
