/*
 * Steps summoned objects and the battle's pools through a headless engine and checks what can be
 * seen from outside. ProbeSummon overrides the state hooks to write a log, so a test switches
 * states or broadcasts a battle message, steps frames and compares the log. The pool tests work on
 * the shared GameBttlePoolMgr instance, fed from a CurLevelResPool that the test fills by hand.
 * Destruction and particle ends take effect only as frames are stepped, so the order of steps and
 * asserts matters.
 */
using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Client.Tests.Foundation;
using Engine.Core;
using Engine.Headless;
using Engine.Messaging;
using Engine.Rendering;

namespace Client.Tests.Battle.Model;

/// <summary>The summoned objects' five states as the engine steps them, and the battle's pools of projectiles and hit effects.</summary>
public sealed class SummonAndBattlePoolTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts its own host and
    /// Dispose ends it.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose() => host.Dispose();

    [Fact]
    public void StatesSwitchThroughTheirHooksAndTheEngineReasonsThenActs()
    {
        var probe = new SceneObject("probe").AddComponent<ProbeSummon>();
        // Adding the component is enough to give it its steering; no later set-up call is made
        // here.
        Assert.Equal(15f, probe.steering!.maxSpeed);

        probe.SwitchState(SummonState.none);          // the current state: no hook
        probe.SwitchState(SummonState.atteckGoal);
        probe.SwitchState(SummonState.atteckGoal);    // re-entering does not restart an attack
        host.StepFrames(1);
        // The log opens with the leave hook, since the probe began in none. The second atteckGoal
        // switch adds no second enter, and the one frame adds a reason followed by an act.
        Assert.Equal(["leave none", "enter atteckGoal", "reason atteckGoal", "act atteckGoal"], probe.Hooks);

        // A switch made while reasoning acts in the new state in the same frame.
        probe.Hooks.Clear();
        // The switch happens inside Resean, so the frame's reason line still names atteckGoal
        // while its act line already names followGoal.
        probe.NextOnReason = SummonState.followGoal;
        host.StepFrames(1);
        Assert.Equal(["reason atteckGoal", "leave atteckGoal", "enter followGoal", "act followGoal"], probe.Hooks);

        // Paused: neither reasons nor acts; resumed, it goes on in the same state.
        probe.Hooks.Clear();
        Messenger.Broadcast(FixNotiConst.pause);
        Assert.True(probe.steering.isStop);
        // Three frames rather than one, so that a pause that held for a single frame would fail.
        host.StepFrames(3);
        Assert.Empty(probe.Hooks);
        Messenger.Broadcast(FixNotiConst.resume);
        host.StepFrames(1);
        Assert.Equal(["reason followGoal", "act followGoal"], probe.Hooks);

        // The fight's end sends it to dead once; again in dead, nothing runs.
        probe.Hooks.Clear();
        Messenger.Broadcast(FixNotiConst.Fight_End);
        Messenger.Broadcast(FixNotiConst.Fight_End);
        Assert.Equal(["leave followGoal", "enter dead"], probe.Hooks);
    }

    [Fact]
    public void OnlyEnabledObjectsHearTheBattleAndTheLastOneOutStopsListening()
    {
        // Listener counts are read before the objects exist and compared at the end, so listeners
        // that were there already do not upset the result.
        var (ends, pauses) = (Messenger.ListenerCount(FixNotiConst.Fight_End), Messenger.ListenerCount(FixNotiConst.pause));
        var first = new SceneObject("a").AddComponent<ProbeSummon>();
        var second = new SceneObject("b").AddComponent<ProbeSummon>();
        second.SceneObject.SetActive(false);

        Messenger.Broadcast(FixNotiConst.pause);
        Assert.True(first.paused);
        // The pause went out while the second object was inactive, and enabling it later does not
        // deliver the missed message.
        Assert.False(second.paused);

        second.SceneObject.SetActive(true);
        Messenger.Broadcast(FixNotiConst.Fight_End);
        Assert.Equal(SummonState.dead, first.curSummonState);
        Assert.Equal(SummonState.dead, second.curSummonState);

        // Both must go: the messenger's counts return to their starting values only after the last
        // enabled object has left.
        first.SceneObject.SetActive(false);
        second.SceneObject.SetActive(false);
        Assert.Equal(ends, Messenger.ListenerCount(FixNotiConst.Fight_End));
        Assert.Equal(pauses, Messenger.ListenerCount(FixNotiConst.pause));
    }

    [Fact]
    public void ThePoolManagerIsOneObjectUntilReleaseDestroysItAndTheMap()
    {
        var manager = GameBttlePoolMgr.Instance;
        // The second read must return the same object, not build another manager.
        Assert.Same(manager, GameBttlePoolMgr.Instance);
        Assert.Equal(typeof(GameBttlePoolMgr).FullName, manager.SceneObject.Name);
        Assert.True(GameBttlePoolMgr.IsExist);

        var map = new SceneObject("Map");
        var background = new SceneObject("Background");
        background.Transform.SetParent(map.Transform, false);
        // The Map object is recognisable as the battle's map by the BgControl on its child;
        // Release must destroy the parent along with it.
        background.AddComponent<BgControl>();

        manager.Release(null);
        Assert.True(GameBttlePoolMgr.IsExist);   // destruction waits for the end of the frame
        host.StepFrames(1);
        Assert.False(GameBttlePoolMgr.IsExist);
        Assert.True(EngineObject.IsNone(map));
        Assert.True(EngineObject.IsNone(manager));
        // Reading Instance after destruction builds a fresh manager rather than handing back the
        // destroyed one.
        Assert.NotSame(manager, GameBttlePoolMgr.Instance);
    }

    [Fact]
    public void HitEffectsAreNamedByBulletAndComeBackToTheirPoolWhenTheyEnd()
    {
        using var log = new LogCapture();
        var resources = new CurLevelResPool();
        resources.Init();
        // A hand-made template stands in the resource pool under id 7. It needs CFX_AutoDestroy,
        // because that component carries the link back to the pool.
        var burst = SceneObject.CreateTemplate("7_explosion");
        burst.AddComponent<CFX_AutoDestroy>();
        var sparks = burst.AddComponent<ParticleSystem>();
        // A looping system would not end, and the effect would not come back. With 0.1 s of
        // emission and 0.1 s of particle life it is over well within the 30 frames stepped below.
        sparks.Loop = false;
        sparks.Duration = 0.1f;
        sparks.StartLifetime = 0.1f;
        resources.arrowFxResPool![7] = burst;
        CurLevelResPool.Instance = resources;
        var manager = GameBttlePoolMgr.Instance;
        manager.Init();
        // Pools are made per bullet id before any spawn; SpawnBulletFx throws for an id that has
        // none, as 8 shows further down.
        manager.InitBulletFxPool([7]);
        var pool = manager.arrowFxPool[7];

        // The second round must reuse the object returned by the first: the pool still holds one
        // object in all, where a leak would make it two.
        for (var round = 0; round < 2; round++)
        {
            var fx = manager.SpawnBulletFx(7, null, new Vector3(3f, 4f, 0f));
            Assert.Equal("7explosionFx", fx.Name);
            Assert.Equal(new Vector3(3f, 4f, 0f), fx.Transform.Position);
            Assert.Same(pool, fx.GetComponent<CFX_AutoDestroy>()!.poor);
            // The pool's one object is out, so none is available until the effect ends.
            Assert.Equal(0, pool.GetAvailableCount());
            host.StepFrames(30);
            Assert.Equal(1, pool.GetAvailableCount());
            Assert.Single(pool.all);
        }

        // Bad ids and duplicates: an error to the caller naming the id, nothing added.
        Assert.Contains("8", Assert.Throws<KeyNotFoundException>(() => manager.SpawnBulletFx(8, null, Vector3.Zero)).Message);
        Assert.Contains("7", Assert.Throws<ArgumentException>(() => manager.InitBulletFxPool([7])).Message);
        Assert.Throws<KeyNotFoundException>(() => manager.InitBulletPool([9]));
        // Ids arrive as untyped objects and are cast to numbers, so the string "7" is refused
        // rather than parsed.
        Assert.Throws<InvalidCastException>(() => manager.InitBulletPool(["7"]));
        Assert.Empty(manager.arrowPool);

        // A second Init empties the effect pools, so ids registered before it must be registered
        // again.
        manager.Init();
        Assert.Empty(manager.arrowFxPool);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Records each hook as "leave", "enter", "reason" or "act" plus the state. Entering none and
    /// leaving dead are not overridden, so those two would leave no trace in the log.
    /// </summary>
    private sealed class ProbeSummon : SummonControl
    {
        public List<string> Hooks { get; } = [];

        public SummonState? NextOnReason { get; set; }

        public override void Resean()
        {
            // Logged before any switch, so the line names the state in which the reasoning began.
            Hooks.Add("reason " + curSummonState);
            if (NextOnReason is { } next)
            {
                // Cleared before switching so that the request is used once and later frames stay
                // in the new state.
                NextOnReason = null;
                SwitchState(next);
            }
        }

        public override void Onnone() => Hooks.Add("act none");

        public override void OnLeavenone() => Hooks.Add("leave none");

        public override void OnBeforefollowGoal() => Hooks.Add("enter followGoal");

        public override void OnfollowGoal() => Hooks.Add("act followGoal");

        public override void OnLeavefollowGoal() => Hooks.Add("leave followGoal");

        public override void OnBeforeatteckGoal() => Hooks.Add("enter atteckGoal");

        public override void OnatteckGoal() => Hooks.Add("act atteckGoal");

        public override void OnLeaveatteckGoal() => Hooks.Add("leave atteckGoal");

        public override void OnBeforedead() => Hooks.Add("enter dead");

        public override void Ondead() => Hooks.Add("act dead");
    }
}
