/*
 * Checks how an army picks its enemy and how its threat table is kept up to date. The choice tests
 * fill the table by hand and call FixUtil.SearchingEnemy; the table tests let mStart build the
 * rows and then change them through timer ticks, deaths and signals. A test that calls mStart
 * first gives the manager its own TimerScheduler, so time moves only when the test updates it. The
 * last test covers FixUtil.ReCenter, which picks a middle unit and may reorder the list it is
 * given.
 */
using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Skills;
using Client.Tests.Foundation;
using Client.Tests.ScriptHost;
using Engine.Core;
using Engine.Headless;
using Engine.Messaging;

namespace Client.Tests.Battle.Behaviour;

public sealed class ThreatTests : SampleDomainTest
{
    /// <summary>
    /// Within the area the higher threat wins and distance only breaks ties: 10 against 10 goes to
    /// the army at 5, not the one at 10. Stealthed, banished, empty, dead and full armies are
    /// passed over even with threat 20. With area 3 both armies are out of reach, and the nearer
    /// one is taken although its threat is lower. If both are full, nobody is chosen.
    /// </summary>
    [Theory]
    [InlineData(20, 10f, "", 10, 5f, "", 150f, "A")]
    [InlineData(10, 10f, "", 10, 5f, "", 150f, "B")]
    [InlineData(10, 10f, "", 10, 10.01f, "", 150f, "A")]
    [InlineData(20, 5f, "stealth", 10, 10f, "", 150f, "B")]
    [InlineData(20, 5f, "banish", 10, 10f, "", 150f, "B")]
    [InlineData(20, 5f, "empty", 10, 10f, "", 150f, "B")]
    [InlineData(20, 5f, "dead", 10, 10f, "", 150f, "B")]
    [InlineData(20, 30f, "", 10, 20f, "", 3f, "B")]
    [InlineData(20, 30f, "", 10, 20f, "stealth", 3f, "A")]
    [InlineData(20, 5f, "full", 10, 10f, "full", 150f, "none")]
    [InlineData(20, 5f, "full", 10, 10f, "", 150f, "B")]
    public void ThreatThenDistanceThenLiveness(int threatA, float distanceA, string flagsA, int threatB, float distanceB, string flagsB, float area, string expected)
    {
        using var host = HeadlessHost.Start();
        var driver = BehaviourRig.Field();
        var self = BehaviourRig.Army(driver, SideType.Left, 1, 0, Vector3.Zero, 1);
        var a = Candidate(driver, 0, distanceA, flagsA);
        var b = Candidate(driver, 2, distanceB, flagsB);
        // The rows are set directly, so the threat values are exactly those of the test case and
        // no refresh changes them.
        self.threatMagr!.threatTable.Add(new ThreatUnit { enemyArmy = a, threatValue = threatA });
        self.threatMagr.threatTable.Add(new ThreatUnit { enemyArmy = b, threatValue = threatB });

        var chosen = FixUtil.SearchingEnemy(self, area, [a, b]);
        Assert.Equal(expected, chosen == a ? "A" : chosen == b ? "B" : "none");
    }

    [Fact]
    public void RefreshAddsSlotSameRowAndHeroBuffBonuses()
    {
        using var host = HeadlessHost.Start();
        var clock = new TimerScheduler();
        var driver = BehaviourRig.Field();
        var self = BehaviourRig.Army(driver, SideType.Left, 1, 0, new Vector3(5, 5, 0), 1);
        var sameRow = BehaviourRig.Army(driver, SideType.Right, 1, 8, new Vector3(40, 5, 0), 1);
        var melee = BehaviourRig.Army(driver, SideType.Right, 0, 8, new Vector3(40, 30, 0), 1);
        var ranged = BehaviourRig.Army(driver, SideType.Right, 2, 8, new Vector3(45, 30, 0), 1, AIType.YuanCheng, 15f);
        ranged.armyData!.bingZhong_Type = BingZhongType.sheji;
        // Both armies are put in slots before the start, yet the first table shows no slot bonus;
        // that comes with a refresh.
        self.kengWei.Add(melee);
        self.kengWei.Add(ranged);
        self.threatMagr!.Scheduler = clock;
        self.threatMagr.mStart();

        // The sample table: a brawler rates brawlers 12 and archers 16.
        Assert.Equal([12 + 25, 12, 16], self.threatMagr.threatTable.Select(r => r.threatValue));
        Assert.Equal(sameRow, self.threatMagr.threatTable[0].enemyArmy);

        // The hero and its buff arrive after mStart, so their effect can only come from the next
        // refresh.
        self.heroControl = new SceneObject("h").AddComponent<HeroControl>();
        BuffMgr.Instance = new BuffMgr();
        BuffMgr.Instance.AddBuff(self.heroControl, new SkillBuffEffectParamters { buffType = (BuffType)2045, continueTime = 600, paramters = [0f, 2.9f] });
        // Just over one second lets exactly one refresh run.
        clock.Update(1.01f);
        Assert.Equal(1, self.threatMagr.frenshIndex);
        // The brawler in a slot gains 1000. The archer gains 2, because the buff's 2.9 loses its
        // fraction; the same-row 25 is still there.
        Assert.Equal([12 + 25, 12 + 1000, 16 + 2], self.threatMagr.threatTable.Select(r => r.threatValue));

        for (var i = 0; i < 120; i++)
        {
            clock.Update(1f);
        }

        // One refresh per second gives 1 + 120 = 121, and by then the same-row bonus has run out:
        // 37 is back to 12.
        Assert.Equal(121, self.threatMagr.frenshIndex);
        Assert.Equal(12, self.threatMagr.threatTable[0].threatValue);
        BuffMgr.Instance = new BuffMgr();
    }

    [Fact]
    public void RowsFollowDeathsAndAMissingRowReadsZero()
    {
        using var host = HeadlessHost.Start();
        using var log = new LogCapture();
        var driver = BehaviourRig.Field();
        var self = BehaviourRig.Army(driver, SideType.Left, 1, 0, new Vector3(5, 5, 0), 1);
        var enemy = BehaviourRig.Army(driver, SideType.Right, 1, 8, new Vector3(40, 5, 0), 1);
        var stranger = BehaviourRig.Army(driver, SideType.Right, 2, 8, new Vector3(40, 9, 0), 1);
        self.threatMagr!.Scheduler = new TimerScheduler();
        self.threatMagr.mStart();
        // Takes out the stranger's row, which is second because that army was made second. The
        // lookup below must then give 0 and an error line, not throw.
        self.threatMagr.threatTable.RemoveAt(1);

        Assert.Equal(0, self.threatMagr.Re_ArmyThereat(stranger));
        Assert.Contains("not find threat for" + stranger.Name, log.Errors);

        // The army has one unit, so this death empties it and its row goes too.
        enemy.nomalControlList[0].SwitchState(NormalControlStateID.deadState);
        Assert.Empty(self.threatMagr.threatTable);

        // A summoned enemy army joins the table through its side's signal.
        var summoned = BehaviourRig.Army(driver, SideType.Right, 0, 8, new Vector3(60, 9, 0), 1);
        // The signal is raised by hand, and the single row shows that it adds the army once.
        driver.sides[1].newArmySpwanByZhaoHuanSkillSignal.Invoke(summoned);
        Assert.Equal(summoned, Assert.Single(self.threatMagr.threatTable).enemyArmy);
    }

    [Fact]
    public void AThreatRollThatIsNotANumberReadsZeroWithOneLine()
    {
        // Without the script sample the threat roll has no whole number to return. The row must
        // still be made, with 0, and the error must name the army.
        ScriptSample.Drop();
        using var host = HeadlessHost.Start();
        using var log = new LogCapture();
        var driver = BehaviourRig.Field();
        var self = BehaviourRig.Army(driver, SideType.Left, 1, 0, new Vector3(5, 5, 0), 1);
        BehaviourRig.Army(driver, SideType.Right, 0, 8, new Vector3(40, 30, 0), 1);
        self.threatMagr!.Scheduler = new TimerScheduler();
        self.threatMagr.mStart();
        Assert.Equal(0, Assert.Single(self.threatMagr.threatTable).threatValue);
        Assert.Contains(log.Errors, e => e.Contains("is not a whole number", StringComparison.Ordinal) && e.Contains(self.Name, StringComparison.Ordinal));
    }

    [Fact]
    public void ReCenterTakesTheUnitNearestTheBoundingBoxMiddle()
    {
        using var host = HeadlessHost.Start();
        var far = BehaviourRig.Unit("far", new Vector3(10, 0, 0));
        var mid = BehaviourRig.Unit("mid", new Vector3(4, 1, 0));
        var near = BehaviourRig.Unit("edge", new Vector3(0, 2, 0));
        List<NormalControl> units = [far, near, mid];
        // The box runs from (0,0) to (10,2), so its middle is (5,1). The squared distance is 1 for
        // mid and 26 for both others.
        Assert.Equal(mid.Transform.Position, FixUtil.ReCenter(units));
        // The list itself is sorted, nearest first; callers that rely on their order need to pass
        // a copy.
        Assert.Equal([mid, near, far], units);

        List<NormalControl> two = [far, mid];
        // With two units the first one is taken and the list keeps its order. An empty list gives
        // the zero vector.
        Assert.Equal(far.Transform.Position, FixUtil.ReCenter(two));
        Assert.Equal([far, mid], two);
        Assert.Equal(Vector3.Zero, FixUtil.ReCenter([]));
    }

    /// <summary>
    /// Makes an enemy army on the x axis, so its distance from self at the origin is simply x. At
    /// most one flag applies, and any other text leaves a plain army.
    /// </summary>
    private static ArmyControlV2 Candidate(ArmyManager driver, int row, float distance, string flags)
    {
        var army = BehaviourRig.Army(driver, SideType.Right, row, 8, new Vector3(distance, 0, 0), flags == "empty" ? 0 : 1);
        army.isYinShen = flags == "stealth";
        army.isFangZhu = flags == "banish";
        army.isDead = flags == "dead";
        if (flags == "full")
        {
            // Three armies in its slots make an army count as full.
            for (var i = 0; i < 3; i++)
            {
                army.kengWei.Add(BehaviourRig.Army(driver, SideType.Left, 0, 1, Vector3.Zero, 1));
            }
        }

        return army;
    }
}
