/*
 * Checks when components wake and in what order an activation reaches a hierarchy. Recorder
 * components write their hook calls to a log, either their own or a shared one set through Init,
 * and the tests compare it right after AddComponent or SetActive, because waking happens inside
 * those calls. The last test changes the hierarchy from within a hook while the activation is
 * still running.
 */
using Engine.Core;
using Engine.Headless;

namespace Engine.Tests.Core;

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
        // Drops what the add and the frame logged, so that only calls caused by the activation
        // below are compared.
        r.Calls.Clear();
        parent.SetActive(true);
        obj.SetActive(true);
        // A component that already woke sees no change from SetActive(true) and logs nothing; one
        // that was held back wakes now.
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
        // The child's component is added before the parent's, so parent-first waking cannot be
        // explained by the order of adding.
        child.AddComponent<Recorder>().Init(calls, "child");
        parent.AddComponent<Recorder>().Init(calls, "p1");
        parent.AddComponent<Recorder>().Init(calls, "p2");

        parent.SetActive(true);
        Assert.Equal(["p1.Awake", "p1.OnEnable", "p2.Awake", "p2.OnEnable", "child.Awake", "child.OnEnable"], calls);

        calls.Clear();
        // Awake runs once per component, so switching off and on again brings only OnDisable and
        // OnEnable.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["p1.OnDisable", "p2.OnDisable", "child.OnDisable", "p1.OnEnable", "p2.OnEnable", "child.OnEnable"], calls);
    }

    // Hooks that change what the running walk covers: it goes on over the objects and components it started with.
    [Fact]
    public void HooksChangingComponentsOrChildrenDuringActivationKeepTheWalk()
    {
        using var host = HeadlessHost.Start();
        var calls = new List<string>();
        var root = new SceneObject("root");
        root.SetActive(false);
        var first = new SceneObject("first");
        first.Transform.SetParent(root.Transform);
        var second = new SceneObject("second");
        second.Transform.SetParent(root.Transform);
        first.AddComponent<Recorder>().Init(calls, "first");
        second.AddComponent<Recorder>().Init(calls, "second");
        var hook = root.AddComponent<Recorder>().Init(calls, "hook");
        root.AddComponent<Recorder>().Init(calls, "after");
        hook.OnEnabled = r =>
        {
            if (calls.Count < 3)
            {
                // The new component wakes inside AddComponent, before Init connects it to the
                // shared log, so its Awake and OnEnable are missing below while its OnDisable
                // appears later.
                r.SceneObject.AddComponent<Recorder>().Init(calls, "added");
                // Turned off before the walk gets to it, so second stays asleep until it is
                // activated on its own.
                second.SetActive(false);
                first.SetActive(false);
                // Turning first back on wakes it at once, ahead of the "after" component, and the
                // outer walk does not wake it again.
                first.SetActive(true);
            }
        };

        root.SetActive(true);
        Assert.Equal(
            ["hook.Awake", "hook.OnEnable", "first.Awake", "first.OnEnable", "after.Awake", "after.OnEnable"],
            calls);
        Assert.Equal(3, root.GetComponents<Recorder>().Length);

        calls.Clear();
        second.SetActive(true);
        // Components of root go first, in the order they were added, including the one added by
        // the hook; the children follow.
        root.SetActive(false);
        Assert.Equal(
            ["second.Awake", "second.OnEnable", "hook.OnDisable", "after.OnDisable", "added.OnDisable", "first.OnDisable", "second.OnDisable"],
            calls);
    }
}
