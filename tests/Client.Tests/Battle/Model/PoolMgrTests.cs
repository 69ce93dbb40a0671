using System.Numerics;
using Client.Battle.Model;
using Client.Tests.Foundation;
using Engine.Core;
using Engine.Headless;

namespace Client.Tests.Battle.Model;

public sealed class PoolMgrTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly SceneObject owner = new("owner");
    private readonly SceneObject template = SceneObject.CreateTemplate("bullet_7");

    public void Dispose() => host.Dispose();

    [Fact]
    public void ReturnedCopiesComeBackOldestFirstAtTheNewPose()
    {
        var handedOut = new List<SceneObject>();
        var taken = new List<SceneObject>();
        var pool = new PoolMgr(template, owner.Transform, handedOut.Add, taken.Add);

        var a = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        var b = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        var c = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        Assert.Equal("bullet_7Pool", pool.parent.Name);
        Assert.Same(owner.Transform, pool.parent.Transform.Parent);
        Assert.All(pool.all, o => Assert.Same(pool.parent.Transform, o.Transform.Parent));
        pool.Unspawn(a);
        pool.Unspawn(b);
        pool.Unspawn(c);
        Assert.All(pool.all, o => Assert.False(o.ActiveSelf));

        var again = new[]
        {
            pool.Spawn(new Vector3(1, 2, 0), Quaternion.Identity),
            pool.Spawn(Vector3.Zero, Quaternion.Identity),
            pool.Spawn(Vector3.Zero, Quaternion.Identity),
        };

        Assert.Equal([a, b, c], again);
        Assert.Equal(3, pool.all.Count);
        Assert.True(a.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 0), a.Transform.Position);
        Assert.Equal(6, handedOut.Count);
        Assert.Equal([a, b, c], taken);
    }

    [Fact]
    public void SecondUnspawnIsRefusedAndCountsTheObjectOnce()
    {
        var pool = new PoolMgr(template, owner.Transform, null, null);
        var a = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        using var log = new LogCapture();

        Assert.True(pool.Unspawn(a));
        Assert.False(pool.Unspawn(a));

        Assert.Equal(["Object already in stack."], log.Errors);
        Assert.Equal(1, pool.GetAvailableCount());
        Assert.Equal(0, pool.GetActiveCount());
    }

    [Fact]
    public void UnspawnAllReturnsInReverseAndPrePopulateAddsOneIdle()
    {
        var pool = new PoolMgr(template, owner.Transform, null, null);
        var a = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        var b = pool.Spawn(Vector3.Zero, Quaternion.Identity);

        pool.UnspawnAll();
        Assert.Equal(0, pool.GetActiveCount());
        Assert.Equal([b, a], pool.available);

        var idle = pool.PrePopulateOne(new Vector3(5, 5, 5), Quaternion.Identity);
        Assert.Equal(3, pool.GetAvailableCount());
        Assert.Equal(0, pool.GetActiveCount());
        Assert.False(idle.ActiveSelf);
        Assert.Equal(Vector3.Zero, idle.Transform.Position);
    }
}
