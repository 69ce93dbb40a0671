/*
 * Covers the running HP totals of the two sides and the slot counts that grow while a fight lasts.
 * In the HP tests units are registered with AddPlay and hit through SetHp, which moves the side's
 * total by the delta and changes the record matching the unit's name, if there is one. The slot
 * test drives a timer scheduler by hand, so seconds of fight pass without real waiting.
 */
using Client.Battle.Model;
using Engine.Core;
using Engine.Headless;
using Engine.Messaging;

namespace Client.Tests.Battle.Model;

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

        model.AddPlay(true, unit, 100, 80);
        model.SetHp(true, unit, -30);
        // The stranger has no record, yet its −1 still lowers the side's total from 51 to 50.
        model.SetHp(true, stranger, -1);

        // Both sums begin at 1, so adding 80 of 100 HP gives 81 of 101; damage then moves only the
        // current sum.
        Assert.Equal([(81f, 101f), (51f, 101f), (50f, 101f)], left);
        Assert.Empty(right);
        Assert.Equal(50f, model.leftPlayers[0].curHp);
        Assert.Equal((1f, 1f), (model.rightCurHp, model.rightAllHp));
    }

    // Steps: "add <unit> <hp>" registers the unit under its current name, "hit <unit> <delta>" changes its HP as the
    // setter does (its short test of the remembered slot, else the remembering overload; one slot per unit, as a
    // fighter keeps it) and then once more through the plain one, "name <unit> <name>" renames it, "insert <mark> <hp>" and "mark <i> <mark>" change the list directly.
    // Expected: every record's current HP in list order, then the side's current sum.
    [Theory]
    [InlineData("add u 100,hit u -10", "80|81")]
    [InlineData("add u 100,name v u,add v 50,hit v -10", "80,50|131")]
    [InlineData("add u 100,hit u -10,name u w,hit u -10", "80|61")]
    [InlineData("hit u -10,add u 100,hit u -5", "90|71")]
    [InlineData("add u 100,hit u -10,insert u 70,hit u -10", "50,80|61")]
    [InlineData("add u 100,hit u -10,mark 0 z,hit u -10", "80|61")]
    [InlineData("add u 100,add v 50,hit v -1,name u v,hit u -2,hit v -3", "100,38|139")]
    public void UnitsChangeTheirSidesFirstRecordOfTheirName(string steps, string expected)
    {
        var model = new BattleBothHpModel();
        // The slot sits in a one-element array so that it can be passed by ref and survive between
        // steps: copies of the tuple share the same array.
        var units = new Dictionary<string, (NormalControl Unit, HpRecordSlot[] Slot)>();
        (NormalControl Unit, HpRecordSlot[] Slot) Unit(string key)
        {
            // Units are found by the key of their first mention, not by their current name, so
            // after "name v u" the steps still say v.
            if (!units.TryGetValue(key, out var entry))
            {
                entry = (new SceneObject(key).AddComponent<NormalControl>(), new HpRecordSlot[1]);
                units[key] = entry;
            }

            return entry;
        }

        foreach (var step in steps.Split(','))
        {
            var p = step.Split(' ');
            switch (p[0])
            {
                case "add":
                    model.AddPlay(true, Unit(p[1]).Unit, float.Parse(p[2]), float.Parse(p[2]));
                    break;
                case "hit":
                    var (unit, slot) = Unit(p[1]);
                    // Each hit applies its delta twice, here and through the plain overload below:
                    // "add u 100,hit u -10" leaves 100 − 20 = 80 and a sum of 101 − 20 = 81. Both
                    // must pick the same record, so a remembered slot may not outlive a rename, a
                    // changed mark or a new first record.
                    model.SetHp(true, unit, float.Parse(p[2]), ref slot[0]);

                    model.SetHp(true, unit, float.Parse(p[2]));
                    break;
                case "name":
                    Unit(p[1]).Unit.SceneObject.Name = p[2];
                    break;
                case "insert":
                    // Going straight to the list bypasses the sum. After "insert u 70" the next
                    // hit lowers the new front record to 50, the old one stays at 80, and the sum
                    // is 1 + 100 − 40 = 61.
                    model.leftPlayers.Insert(0, new PlayHpUnit { heroMark = p[1], curHp = float.Parse(p[2]) });
                    break;
                case "mark":
                    model.leftPlayers[int.Parse(p[1])].heroMark = p[2];
                    break;
            }
        }

        var records = string.Join(',', model.leftPlayers.Select(r => r.curHp.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // In the last case u is renamed to v, so both units hit v's record: 50 − 2 − 4 − 6 = 38,
        // while u's old record stays at 100 and the sum is 151 − 12 = 139.
        Assert.Equal(expected, records + "|" + model.leftCurHp.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void ThrowingSideListenerIsLogged()
    {
        var model = new BattleBothHpModel { frenshLeftSignal = (_, _) => throw new InvalidOperationException("bar") };
        var unit = new SceneObject("u").AddComponent<NormalControl>();

        model.AddPlay(true, unit, 10, 10);

        // The total is already 1 + 10 when the failure is logged, and the exception does not reach
        // the caller of AddPlay.
        Assert.Equal(11f, model.leftCurHp);
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("bar", StringComparison.Ordinal));
    }

    [Fact]
    public void SlotsGrowEveryTwentySecondsOfFightAndResetWhenItIsLeft()
    {
        var clock = new TimerScheduler();
        var pool = new SceneObject("pool").AddComponent<mDataPool>();
        // The hand-driven clock must be set before the switch to fight, so that the growth timer
        // runs on it.
        pool.Scheduler = clock;
        Assert.Same(pool, mDataPool.Instance);
        Assert.Equal((0, 0), (pool.cur_JinZhan_KengWei, pool.cur_YuanCheng_KengWei));

        pool.SwitchState(CurDataPoolState.fight);
        clock.Update(19f);
        Assert.Equal((3, 3), (pool.cur_JinZhan_KengWei, pool.cur_YuanCheng_KengWei));
        // Time adds up across updates: 19 + 1 seconds complete the first interval, and both counts
        // go from 3 to 4.
        clock.Update(1f);
        Assert.Equal((4, 4), (pool.cur_JinZhan_KengWei, pool.cur_YuanCheng_KengWei));
        pool.SwitchState(CurDataPoolState.fight);
        clock.Update(20f);
        Assert.Equal((4, 4), (pool.cur_JinZhan_KengWei, pool.cur_YuanCheng_KengWei));

        pool.SwitchState(CurDataPoolState.end);
        Assert.Equal((3, 3), (pool.cur_JinZhan_KengWei, pool.cur_YuanCheng_KengWei));
        // Leaving the fight also removes the growth timer, so nothing can raise the counts outside
        // a fight.
        Assert.Equal(0, clock.ActiveCount);

        pool.SwitchState(CurDataPoolState.fight);
        // A new fight counts its twenty seconds from zero: at 19.5 the count is still 3, and the
        // last half second brings it to 4.
        clock.Update(19.5f);
        Assert.Equal(3, pool.cur_JinZhan_KengWei);
        clock.Update(0.5f);
        Assert.Equal(4, pool.cur_JinZhan_KengWei);
    }
}
