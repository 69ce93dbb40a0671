/*
 * Exercises the child and parent searches of TransformHelper and the real-time wait of Tool on
 * small object trees built by Make. The test framework creates one instance per test, so each test
 * starts its own headless host and Dispose ends it. The wait test moves time forward by stepping
 * that host.
 */
using System.Collections;
using Client.Foundation;
using Engine.Core;
using Engine.Headless;

namespace Client.Tests.Foundation;

public sealed class HierarchyHelpersTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ADirectChildWinsThenEarlierSubtreesWin()
    {
        var root = Make("root");
        var a = Make("a", root);
        var deepInA = Make("target", Make("a1", a));
        var b = Make("b", root);
        Make("target", b);

        // The match under a lies three levels down and the one under b only two, yet a's wins:
        // after the direct children, whole subtrees are searched in sibling order, not level by
        // level.
        Assert.Same(deepInA, TransformHelper.FindChild(root.Transform, "target"));
        var direct = Make("target", root);
        Assert.Same(direct, TransformHelper.FindChild(root.Transform, "target"));
        Assert.Same(deepInA, TransformHelper.FindChild(root.Transform, "a/a1/target"));
        Assert.Null(TransformHelper.FindChild(root.Transform, "missing"));

        var marker = deepInA.AddComponent<Marker>();
        Assert.Same(marker, TransformHelper.FindChild<Marker>(a, "target"));
        // The child named target under b is found but carries no Marker, so the typed search gives
        // null.
        Assert.Null(TransformHelper.FindChild<Marker>(b, "target"));
    }

    [Fact]
    public void ParentsAreFoundByComponentOrByNameWithTheCloneSuffix()
    {
        var panel = Make("Panel(Clone)");
        var marker = panel.AddComponent<Marker>();
        var middle = Make("middle", panel);
        var leaf = Make("leaf", middle);

        Assert.Same(marker, TransformHelper.FindParent<Marker>(leaf.Transform));
        Assert.Same(marker, TransformHelper.FindParent<Marker>(leaf.Transform, "Panel"));
        // An object named middle is among the parents, but the name alone is not enough: it must
        // also hold the component.
        Assert.Null(TransformHelper.FindParent<Marker>(leaf.Transform, "middle"));
        Assert.Null(TransformHelper.FindParent<Marker>(leaf.Transform, "nowhere"));
        Assert.Null(TransformHelper.FindParent<Marker>(null));
    }

    [Fact]
    public void WaitForRealSecondsIgnoresTheTimeScale()
    {
        IEnumerator zero = Tool.WaitForRealSeconds(0f);
        Assert.False(zero.MoveNext());

        // With the scale at zero, scaled time stands still, so only real time can end this wait.
        // The steps add up to 0.05 and then 0.11 seconds, just below and just above the 0.1 asked
        // for.
        Engine.Timing.Time.TimeScale = 0f;
        var wait = Tool.WaitForRealSeconds(0.1f);
        Assert.True(wait.MoveNext());
        host.Step(0.05f);
        Assert.True(wait.MoveNext());
        host.Step(0.06f);
        Assert.False(wait.MoveNext());
    }

    private static SceneObject Make(string name, SceneObject? parent = null)
    {
        var made = new SceneObject(name);
        if (parent is not null)
        {
            made.Transform.SetParent(parent.Transform);
        }

        return made;
    }

    private sealed class Marker : Component;
}
