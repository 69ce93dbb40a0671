/*
 * Builds the shared battle set-up from a sample script record and checks the armies, heroes,
 * soldiers and ships that come out. A test usually takes a fresh sample record, bends one value in
 * it through ScriptRuntimeManager.Invoke, and then calls InitFightData on the GlobalShareFightData
 * singleton. The record is a script object without a compiled type here, so ScriptRecord and
 * FirstUnit reach its members by name. The failure tests expect an exception together with exactly
 * one logged error, and check what the set-up had stored before it stopped.
 */
using Client.Battle.Model;
using Client.Foundation;

namespace Client.Tests.Battle.Model;

/// <summary>The set-up record built from the sample script's battle record; expected values worked out from the sample tables.</summary>
public sealed class BattleSetupTests : IDisposable
{
    private readonly BattleFixture battle = new();

    public void Dispose() => battle.Dispose();

    [Fact]
    public void BothSidesCellsIndexesAndAreas()
    {
        var share = GlobalShareFightData.Instance;
        share.InitFightData(BattleFixture.SampleRecord());

        // In these figures the index is column x 3 + row: 0 x 3 + 2 = 2 on the left, 8 x 3 + 1 =
        // 25 on the right. Row is 2 - position % 3 on both sides, while the column is position / 3
        // on the left and 8 minus that on the right, so position 7 on the right is row 1, column
        // 6, index 19.
        Assert.Equal(90, share.fightTimeLimit);
        // (server position, row, column, index, hero, search, fight, attack distance)
        Assert.Equal(
            ["0 2:0 2 1001 150/25/2.8", "4 1:1 4 1004 150/35/14", "8 0:2 6 1006 160/45/22"],
            share.leftArmyData.Select(Describe));
        Assert.Equal(
            ["1 1:8 25 1002 150/30/2.6", "3 2:7 23 1003 150/22/2.4", "7 1:6 19 1005 150/40/16"],
            share.rightArmyData.Select(Describe));
        // Heroes and soldiers are keyed by that grid index, not by hero id or server position, in
        // the order the units stand in the record.
        Assert.Equal([2, 4, 6], share.leftHeros.Keys);
        Assert.Equal([25, 23, 19], share.rightSoliders.Keys);
        Assert.Equal([6, 5, 4], share.leftSoliders.Values.Select(s => s.Count));   // command skills x401: effects 6, 5, 4
        Assert.Equal(0, share.curMapIndex);
        Assert.NotNull(share.forcesWarAttackData);
    }

    [Fact]
    public void HeroAndSoldierStatsByHand()
    {
        var share = GlobalShareFightData.Instance;
        share.InitFightData(BattleFixture.SampleRecord());
        var hero = share.leftHeros[2];

        // The unit's stats as sent: current HP 4200 of 4800; the ship's support 331 adds 8 % of base attack 320.
        Assert.Equal((4200f, 4800f, 320f, 345.6f, 140f), (hero.dqxl, hero.hpLimit, hero.attack, hero.dqgj, hero.dqfy));
        Assert.Equal((BingZhongType.gedou, AIType.JinZhang, ShuXingType.shiti), (hero.bingZhong_Type, hero.ai_Type, hero.shuXing_Type));
        Assert.Equal([10011, 10012, 10013, 10014], hero.skills.Select(s => s.viewId));

        // Soldiers take the hero's current values at set-up (before the support), times troop 101's rates.
        var soldier = share.leftSoliders[2][5];
        // The last of the six soldiers under the hero at index 2. Its attack of 80 is a quarter of
        // the 320 before support; a quarter of the supported 345.6 would be 86.4.
        Assert.Equal(5, soldier.index);
        Assert.Equal(101, soldier.bingzhongId);
        Assert.Equal((1440f, 1440f, 80f, 70f, 7.5f, 2.5f, 55f), (soldier.dqxl, soldier.hpLimit, soldier.dqgj, soldier.dqfy, soldier.curLuckRate, soldier.curMissRate, soldier.curLightResist));
        Assert.Equal((2.8f, 4.2f, 1f, 1.6f, 10, 0f), (soldier.curfireRange, soldier.curMoveSpeed, soldier.dqgjsd, soldier.luckMulitRate, soldier.daoYaoNum, soldier.curHuiFuAdd));
        Assert.Equal(SideType.Left, soldier.side_Type);

        // The defender's ship supports defence by 10 %: 120 → 132.
        Assert.Equal(132f, share.rightHeros[25].dqfy, 0.001f);
    }

    [Fact]
    public void AttackTypeThreeBoostsOnlyTheAttackerAndEndsAsOne()
    {
        // The attack type is a static script field, so it must be set before InitFightData reads
        // it.
        SetAttackType("THREE");
        var record = BattleFixture.SampleRecord();
        var share = GlobalShareFightData.Instance;
        share.InitFightData(record);

        // The boost is x 1.5: attack 320 becomes 480 and current HP 4200 becomes 6300, which may
        // stand above the limit of 4800.
        Assert.Equal(480f, share.leftHeros[2].attack, 0.001f);
        Assert.Equal(6300f, share.leftHeros[2].dqxl, 0.001f);
        Assert.Equal(4800f, share.leftHeros[2].hpLimit);     // "hp" is not one of the boosted stats
        Assert.Equal(340f, share.rightHeros[25].attack);
        // The boost is written into the script record itself, so running set-up again on the same
        // record would start from 480.
        Assert.Equal(480.0, (double)ScriptRecord(record, "atker", "atk")!, 3);
        Assert.Equal("ONE", ScriptRuntimeManager.Invoke("MilitaryManager", [new("Attacktype", InvokeType.Field)])!.ToString());
    }

    [Theory]
    [InlineData("atker", "soulId", 4242, "hero id 4242")]
    [InlineData("defer", "pos", 9, "Grid position 9 of the Right side")]
    public void BadUnitStopsWithOneErrorNamingIt(string side, string member, int value, string named)
    {
        var record = BattleFixture.SampleRecord();
        var unit = FirstUnit(record, side);
        ScriptRuntimeManager.Invoke(unit, [new(member, InvokeType.Property, [value])]);
        var share = GlobalShareFightData.Instance;

        // Captured rather than asserted with Throws, because the two rows fail with different
        // exception types.
        var error = Record.Exception(() => share.InitFightData(record));

        Assert.True(error is KeyNotFoundException or ArgumentOutOfRangeException, error?.ToString());
        Assert.Contains(named, Assert.Single(battle.Log.Errors), StringComparison.Ordinal);
        // Looks at the bad unit's own side alone, since a bad defender says nothing about the
        // attacker's armies.
        var armies = side == "atker" ? share.leftArmyData : share.rightArmyData;
        Assert.Empty(armies);   // the bad first unit added nothing of its own
    }

    [Fact]
    public void UnknownTroopIdStopsWithOneErrorNamingIt()
    {
        ConfigBingZhongPool.Instance!._datapool.RemoveAll(t => t.bingzhong_Id == 104);   // hero 1004's dogface "104,5"
        var share = GlobalShareFightData.Instance;

        Assert.Throws<KeyNotFoundException>(() => share.InitFightData(BattleFixture.SampleRecord()));

        Assert.Contains("Hero 1004", Assert.Single(battle.Log.Errors), StringComparison.Ordinal);
        Assert.Contains("\"104,5\"", battle.Log.Errors[0], StringComparison.Ordinal);
        // Hero 1004 is the second attacker, so the army at index 2 was already complete when the
        // set-up stopped.
        Assert.Equal([2], share.leftArmyData.Select(a => a.index));   // what stood before stays; the bad army added nothing
        Assert.Equal([2], share.leftSoliders.Keys);
    }

    [Fact]
    public void MissingShipRowStopsWithOneErrorNamingIt()
    {
        var record = BattleFixture.SampleRecord();
        var ship = ScriptRecord(record, "defer", null, "ship")!;
        // An Invoke step with an argument list writes the member, and one without reads it.
        ScriptRuntimeManager.Invoke(ship, [new("id", InvokeType.Property, [77])]);

        Assert.Throws<KeyNotFoundException>(() => GlobalShareFightData.Instance.InitFightData(record));
        Assert.Contains("ship id 77", Assert.Single(battle.Log.Errors), StringComparison.Ordinal);
        Assert.Null(GlobalShareFightData.Instance.rightMotherShip);
    }

    [Fact]
    public void TwoArmiesOnOnePlaceAreRefused()
    {
        var record = BattleFixture.SampleRecord();
        var units = (System.Collections.IList)ScriptRecord(record, "atker", null, "unit")!;
        // The first attacker already stands on position 0, so the second now claims the same cell;
        // the first one must survive.
        ScriptRuntimeManager.Invoke(units[1]!, [new("pos", InvokeType.Property, [0])]);
        var share = GlobalShareFightData.Instance;

        Assert.Throws<ArgumentOutOfRangeException>(() => share.InitFightData(record));
        Assert.Single(share.leftArmyData);
        Assert.Single(share.leftHeros);
        Assert.Contains("grid position 0", Assert.Single(battle.Log.Errors), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(2, 4)]    // command skill 1006402 is even: its squad size is row 1006401's 4, not its own 9
    [InlineData(0, 0)]    // no command skill: an army without soldiers
    public void SquadSizeFromTheCommandSkill(int commandLevel, int soldiers)
    {
        var record = BattleFixture.SampleRecord();
        // Element 2 is the attacker at grid index 6, hero 1006, and entry 3 of its skill list is
        // the command skill that gives the squad size. Taking that entry out or changing its level
        // must leave the squads of the other two armies at 6 and 5.
        var skills = (System.Collections.IList)ScriptRuntimeManager.Invoke(((System.Collections.IList)ScriptRecord(record, "atker", null, "unit")!)[2]!, [new("soulSkill", InvokeType.Property)])!;
        if (commandLevel == 0)
        {
            skills.RemoveAt(3);
        }
        else
        {
            ScriptRuntimeManager.Invoke(skills[3]!, [new("level", InvokeType.Property, [commandLevel])]);
        }

        var share = GlobalShareFightData.Instance;
        share.InitFightData(record);

        Assert.Equal(soldiers, share.leftSoliders[6].Count);
        Assert.Equal([6, 5], share.leftSoliders.Values.Take(2).Select(s => s.Count));
        Assert.Empty(battle.Log.Errors);
    }

    [Fact]
    public void EmptySideStillGetsItsShip()
    {
        var record = BattleFixture.SampleRecord();
        ((System.Collections.IList)ScriptRecord(record, "defer", null, "unit")!).Clear();
        var share = GlobalShareFightData.Instance;

        share.InitFightData(record);

        Assert.Empty(share.rightArmyData);
        Assert.Empty(share.rightHeros);
        Assert.NotNull(share.rightMotherShip);
        Assert.Equal(3, share.leftArmyData.Count);
    }

    [Fact]
    public void TutorialArmiesComeFromTheTablesWithSixSoldiers()
    {
        var share = GlobalShareFightData.Instance;
        var unit = ScriptRuntimeManager.CreateInstance("HotFix_Project.Battle.GuideUnit");
        // A tutorial unit carries just a position and a hero id, and both are fields here where
        // the battle record has properties. Position 2 on the right is row 0, column 8, so index
        // 24.
        ScriptRuntimeManager.Invoke(unit, [new("net_pos", InvokeType.Field, [2]), new("soulId", InvokeType.Field, [1004])]);

        share.InitNewGuideBattle([unit], false);

        var army = Assert.Single(share.rightArmyData);
        Assert.Equal((24, 14f, 150f, 35f), (army.index, army.max_attack_Area, army.searching_Area, army.fight_Area));
        // The same hero brings five soldiers in the sample battle; here the number is six, with
        // indexes from 0.
        Assert.Equal([0, 1, 2, 3, 4, 5], share.rightSoliders[24].Select(s => s.index));
        Assert.Equal(BingZhongType.all, share.rightHeros[24].bingZhong_Type);
    }

    /// <summary>
    /// Invariant culture keeps the decimal point, so 2.8 can't turn into "2,8" on another machine.
    /// </summary>
    private static string Describe(ArmyData a) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{a.netPos} {a.init_rowIndex}:{a.init_columnIndex} {a.index} {a.soulId} {a.searching_Area}/{a.fight_Area}/{a.max_attack_Area}");

    private static object FirstUnit(object record, string side) =>
        ((System.Collections.IList)ScriptRecord(record, side, null, "unit")!)[0]!;

    private static object? ScriptRecord(object record, string side, string? stat, string sideMember = "unit")
    {
        var sideRecord = ScriptRuntimeManager.Invoke(record, [new(side, InvokeType.Property)])!;
        var member = ScriptRuntimeManager.Invoke(sideRecord, [new(sideMember, InvokeType.Property)]);
        // Without a stat the member itself comes back, be it the list of units or the ship. With a
        // stat the member must be a list that isn't empty, and the value is read from its first
        // element.
        if (stat == null)
        {
            return member;
        }

        var first = ((System.Collections.IList)member!)[0]!;
        return ScriptRuntimeManager.Invoke(first, [new(stat, InvokeType.Property)]);
    }

    private static void SetAttackType(string member)
    {
        // The enum belongs to the script domain, so its type is looked up by its nested name and
        // the member parsed at run time; an unknown member name makes Enum.Parse throw.
        var type = ScriptRuntimeManager.appdomain!.GetType("MilitaryManager+ATTACKTYPE")!;
        ScriptRuntimeManager.Invoke("MilitaryManager", [new("Attacktype", InvokeType.Field, [Enum.Parse(type, member)])]);
    }
}
