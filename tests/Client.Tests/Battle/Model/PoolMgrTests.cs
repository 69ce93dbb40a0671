/*
 * Checks the object pool inside a running headless engine: the order in which copies are handed
 * out and taken back, the counts it reports, and the lifecycle calls a copy receives. A test
 * builds its own PoolMgr from the shared template and owner, spawns and returns copies, then
 * compares the pool's lists with the objects it holds. The last test also steps frames: Shooter
 * spawns from inside its Update, and Probe, attached to the template, records what a copy saw at
 * Awake, at OnEnable and in its first Update.
 */
using System.Numerics;
using Client.Battle.Model;
using Client.Tests.Foundation;
using Engine.Core;
using Engine.Headless;

namespace Client.Tests.Battle.Model;

public sealed class PoolMgrTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the engine is already started when the two scene
    /// objects below are made.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly SceneObject owner = new("owner");
    private readonly SceneObject template = SceneObject.CreateTemplate("bullet_7");

    public void Dispose() => host.Dispose();

    [Fact]
    public void ReturnedCopiesComeBackOldestFirstAtTheNewPose()
    {
        var handedOut = new List<SceneObject>();
        var taken = new List<SceneObject>();
        // The first callback receives each copy on Spawn, the second on Unspawn; the lists keep
        // the order of those calls.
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
        // Returned copies stay in pool.all but are switched off, which is why the list still holds
        // three objects after the second round.
        Assert.All(pool.all, o => Assert.False(o.ActiveSelf));

        var again = new[]
        {
            pool.Spawn(new Vector3(1, 2, 0), Quaternion.Identity),
            pool.Spawn(Vector3.Zero, Quaternion.Identity),
            pool.Spawn(Vector3.Zero, Quaternion.Identity),
        };

        // Reuse is first in, first out: a was returned first, so the first Spawn hands it out
        // again and no fourth copy is made.
        Assert.Equal([a, b, c], again);
        Assert.Equal(3, pool.all.Count);
        Assert.True(a.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 0), a.Transform.Position);
        // Three fresh copies and three reused ones make six calls, so the spawn callback does not
        // depend on whether a copy is new.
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
        // The refused return gives false and one logged error, and the available count stays at 1
        // instead of rising to 2.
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
        // The active copies go back last spawned first, so b stands before a.
        Assert.Equal([b, a], pool.available);

        // The new copy joins the two returned ones, giving three available and none active. It
        // lies idle at zero, not at the (5, 5, 5) passed in.
        var idle = pool.PrePopulateOne(new Vector3(5, 5, 5), Quaternion.Identity);
        Assert.Equal(3, pool.GetAvailableCount());
        Assert.Equal(0, pool.GetActiveCount());
        Assert.False(idle.ActiveSelf);
        Assert.Equal(Vector3.Zero, idle.Transform.Position);
    }

    /// <summary>
    /// What the pool holds before the measured spawn: no copy, one that was handed out and
    /// returned, or one that was only made ahead.
    /// </summary>
    public enum Ahead
    {
        None,
        Returned,
        PrePopulated,
    }

    // The outcome must not hang on whether the pool had a spare: every copy sees its pose and parent from Awake on,
    // starts when handed out, and updates in that frame after the one that spawned it.
    [Theory]
    [InlineData(Ahead.None)]
    [InlineData(Ahead.Returned)]
    [InlineData(Ahead.PrePopulated)]
    public void ANewCopyAndAnIdleOneStartAlike(Ahead ahead)
    {
        var shooter = new SceneObject("shooter").AddComponent<Shooter>();
        // A pose unlike any spawn pose: a copy that woke at the template's position would show (9,
        // 9, 9) in AwakeAt.
        template.Transform.Position = new Vector3(9, 9, 9);
        template.AddComponent<Probe>();
        var pool = new PoolMgr(template, owner.Transform, null, null);
        host.StepFrames(1);
        if (ahead == Ahead.Returned)
        {
            // Fire runs in both frames, spawning and returning within a single Update. The second
            // round reuses the copy returned by the first.
            shooter.Fire = () => pool.Unspawn(pool.Spawn(Vector3.Zero, Quaternion.Identity));
            host.StepFrames(2);
        }
        else if (ahead == Ahead.PrePopulated)
        {
            pool.PrePopulateOne(default, default);
            host.StepFrames(2);
        }

        var target = new Vector3(1, 2, 3);
        SceneObject? spawned = null;
        // One frame with Fire set gives exactly one spawn, made in the middle of that frame's
        // updates; Fire is then cleared so the next frame adds none.
        shooter.Fire = () => spawned = pool.Spawn(target, Quaternion.Identity);
        host.StepFrames(1);
        shooter.Fire = null;
        var probe = spawned!.GetComponent<Probe>()!;
        host.StepFrames(1);

        // Awake runs once per copy, so an idle copy keeps the zero pose of its earlier creation
        // while a new one wakes at the target.
        Assert.Equal(ahead == Ahead.None ? target : Vector3.Zero, probe.AwakeAt);
        // A returned copy was enabled before at zero, so only the latest entry belongs to this
        // spawn.
        Assert.Equal([target], probe.EnabledAt.TakeLast(1));
        Assert.Same(pool.parent.Transform, probe.ParentAtEnable);
        // One update falls in the spawning frame and one in the frame after it.
        Assert.Equal(2, probe.Updates);
        Assert.Equal(target, probe.FirstUpdateAt);
        Assert.Equal(1, probe.Starts);
    }

    public sealed class Shooter : Component
    {
        public Action? Fire { get; set; }

        protected override void Update() => Fire?.Invoke();
    }

    public sealed class Probe : Component
    {
        [NonSerialized]
        private List<Vector3> enabledAt = [];

        public Vector3 AwakeAt { get; private set; }

        public IReadOnlyList<Vector3> EnabledAt => enabledAt;

        public Engine.Transforms.Transform? ParentAtEnable { get; private set; }

        public Vector3 FirstUpdateAt { get; private set; }

        public int Starts { get; private set; }

        public int Updates { get; private set; }

        protected override void Awake()
        {
            enabledAt = [];
            AwakeAt = Transform.Position;
        }

        protected override void OnEnable()
        {
            enabledAt.Add(Transform.Position);
            ParentAtEnable = Transform.Parent;
        }

        protected override System.Collections.IEnumerator? Start()
        {
            Starts++;
            return null;
        }

        protected override void Update()
        {
            // The increment comes after the comparison, so only the first call stores the
            // position, before the move below shifts it.
            if (Updates++ == 0)
            {
                FirstUpdateAt = Transform.Position;
            }

            Transform.Position += Vector3.UnitX;
        }
    }
}
