/*
 * Checks the running HP sums of the two sides and the slot counts that grow with fight time. The
 * sums are driven directly through the model and observed through its signals. The slot test gives
 * the pool its own scheduler, so time moves only when the test updates that clock.
 */
using Client.Battle.Model;
using Engine.Core;
using Engine.Headless;
using Engine.Messaging;

namespace Client.Tests.Battle;

public sealed class SideTotalsAndSlotsTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose() => host.Dispose();

    [Fact]
    public void SideSumsStartAtOneAndMoveByDeltas()
    {
        var model = new BattleBothHpModel();
        var left = new List<(float, float)>();
        var right = new List<(float, float)>();
        model.frenshLeftSignal = (cur, all) => left.Add((cur, all));
        model.frenshRightSignal = (cur, all) => right.Add((cur, all));
        var unit = new SceneObject("0:1:1001:A").AddComponent<NormalControl>();
        var stranger = new SceneObject("nobody").AddComponent<NormalControl>();

        // Both sums start at 1, so adding a unit with 80 of 100 HP gives 81 of 101.
        model.AddPlay(true, unit, 100, 80);
        model.SetHp(true, unit, -30);
        // The stranger was never added, yet its change still moves the side sum from 51 to 50.
        model.SetHp(true, stranger, -1);

        Assert.Equal([(81f, 101f), (51f, 101f), (50f, 101f)], left);
        Assert.Empty(right);
        Assert.Equal(50f, model.leftPlayers[0].curHp);
        Assert.Equal((1f, 1f), (model.rightCurHp, model.rightAllHp));
    }

    [Fact]
    public void ThrowingSideListenerIsLogged()
    {
        var model = new BattleBothHpModel { frenshLeftSignal = (_, _) => throw new InvalidOperationException("bar") };
        var unit = new SceneObject("u").AddComponent<NormalControl>();

        // The listener throws inside this call, but the exception is logged and the sum still
        // becomes 1 + 10 = 11.
        model.AddPlay(true, unit, 10, 10);

        Assert.Equal(11f, model.leftCurHp);
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("bar", StringComparison.Ordinal));
    }

    [Fact]
    public void SlotsGrowEveryTwentySecondsOfFightAndResetWhenItIsLeft()
    {
        var clock = new TimerScheduler();
        var pool = new SceneObject("pool").AddComponent<mDataPool>();
        pool.Scheduler = clock;
        Assert.Same(pool, mDataPool.Instance);
        // Both counts are zero until the first switch to fight, which sets them to three.
        Assert.Equal((0, 0), (pool.cur_JinZhan_KengWei, pool.cur_YuanCheng_KengWei));

        pool.SwitchState(CurDataPoolState.fight);
        clock.Update(19f);
        Assert.Equal((3, 3), (pool.cur_JinZhan_KengWei, pool.cur_YuanCheng_KengWei));
        // 19 + 1 reaches twenty seconds, and both counts rise to four.
        clock.Update(1f);
        Assert.Equal((4, 4), (pool.cur_JinZhan_KengWei, pool.cur_YuanCheng_KengWei));
        pool.SwitchState(CurDataPoolState.fight);
        clock.Update(20f);
        Assert.Equal((4, 4), (pool.cur_JinZhan_KengWei, pool.cur_YuanCheng_KengWei));

        pool.SwitchState(CurDataPoolState.end);
        Assert.Equal((3, 3), (pool.cur_JinZhan_KengWei, pool.cur_YuanCheng_KengWei));
        // Leaving the fight must also stop the timer, or slots would go on growing outside it.
        Assert.Equal(0, clock.ActiveCount);

        pool.SwitchState(CurDataPoolState.fight);
        // The count starts afresh: 19.5 seconds are not enough, and the next half second completes
        // the twenty.
        clock.Update(19.5f);
        Assert.Equal(3, pool.cur_JinZhan_KengWei);
        clock.Update(0.5f);
        Assert.Equal(4, pool.cur_JinZhan_KengWei);
    }
}
