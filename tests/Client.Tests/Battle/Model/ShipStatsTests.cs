/*
 * Verifies mother ship numbers from the moment a battle record is loaded to the effect of
 * countermeasures on both sides. Most tests call Built, which feeds the sample record to the
 * shared GlobalShareFightData, and then read or change the two ships hanging from it. Others
 * construct a MotherShipData directly to look at morale, skill selection or a ship that comes from
 * the tables alone. Since the fight data and the game settings are shared statics, a test must set
 * its options before InitFightData, and Dispose puts fresh settings back.
 */
using System.Globalization;
using Client.Battle.Model;
using Client.Foundation;
using static Client.Battle.Model.MotherShipData;

namespace Client.Tests.Battle.Model;

/// <summary>
/// Mother ships of the sample battle record, worked out by hand from the sample tables. Attacker: ship 1 at level 3
/// with 1206 (support, attack +8 %) and 1203 (countermeasure: jam firepower by 200, countered by type 11).
/// Defender: ship 2 at level 2 with 1205 (resistance type 11, 25) and 1207 (support, defence +10 %).
/// </summary>
public sealed class ShipStatsTests : IDisposable
{
    private readonly BattleFixture battle = new();

    public void Dispose()
    {
        // BattleTypeRules swaps in its own settings; a new manager keeps them from leaking into
        // later tests.
        GameDataManager.Instance = new GameDataManager();
        battle.Dispose();
    }

    [Fact]
    public void SampleShipsFromTablesEquipmentAndFormulas()
    {
        // In the raw equipment list of the left ship, 0 marks a slot without equipment. It is
        // skipped when the rows are resolved, so 1206,0,1203 leaves two entries.
        var share = Built();
        var left = share.leftMotherShip!;
        var right = share.rightMotherShip!;

        // Firepower 300 + 2 × 30 + 60 flat of the ship bonus 302; attack 400 + 2 × 40; jamming and resistance
        // 100 + 2 × 10; recovery 5 + 2 × 1 less one energy per equipment.
        Assert.Equal("1 L3 q2 Pioneer | 420 480 120 120 | morale 20/100 recover 5/5 | equip 1206,0,1203 -> 1206,1203 ecm 1203 resist -",
            Describe(left));
        // Attack 460 + 45 raised 15 % by the ship bonus 301; morale 500 is clamped to the cap.
        Assert.Equal("2 L2 q3 Thunderer | 395 580.75 142 121 | morale 120/120 recover 4/4 | equip 1205,1207 -> 1205,1207 ecm - resist 1205",
            Describe(right));
        // The record's attacker becomes the left side and its defender the right.
        Assert.Equal((SideType.Left, ShuXingType.shiti, SideType.Right, ShuXingType.guangshu), (left.sideType, left.GetProp<ShuXingType>(BaseFightProp.shuXing_Type)!.Value, right.sideType, right.GetProp<ShuXingType>(BaseFightProp.shuXing_Type)!.Value));
        Assert.Equal([10201, 10301], left.skills.Select(s => s.skillId));
        Assert.Equal((GameDataManager.CurMotherShipMode.none, GameDataManager.CurMotherShipMode.auto), (left.curMotherShipMode, right.curMotherShipMode));

        var support = left.shipEquips[0].addRateValues!;
        // The table's 8 % arrives as the fraction 0.08, in contrast to the countermeasure's
        // effectValue below, which stays in thousandths (200 for 20 %).
        Assert.Equal((ShipEquipBuffType._21, FightProp.atk, 331, 0.08f, 1), (support.ZhiYuanType, support.FightProp, support.Id, support.AddValue, support.Strength));
        var jam = left.EcmShipEquips[0].ecmInfos!;
        Assert.Equal((311, ShipEquipBuffType._1, ShipEquipBuffType._11, 20, 2, 200, 0), (jam.ecmid, jam.ecmType, jam.enemyType, jam.addValue, jam.strength, jam.effectValue, jam.effectSelfValue));
        Assert.All(share.leftSoliders[2], s => Assert.Equal(80f, s.dqgj));   // supports leave soldiers alone
    }

    [Fact]
    public void OneCountermeasureExchange()
    {
        var share = Built();
        var left = share.leftMotherShip!;
        var right = share.rightMotherShip!;
        var powerChanges = new List<string>();
        // Attached after the build, so only changes made by the exchange itself are recorded.
        right.GetProp<float>(ShipProp.atkShipPower)!.changeSignal = (old, now) => powerChanges.Add(Text($"{old}>{now}"));

        // What the script does: the attacker's jamming reaches the defender, which resists with its pair type.
        var jam = left.EcmShipEquips[0].ecmInfos!;
        // The three calls have separate jobs: the first files the jam under its own type, the
        // second only looks up the resistance, and the third changes the stats.
        right.BeAddEcmInfo(jam);
        var resisted = right.GetSpecialResistEcm(jam);
        right.AdjustAfterEcm(jam);

        Assert.Same(jam, Assert.Single(right.EcmInfos[ShipEquipBuffType._1]));
        // Equipment 1205 resists type 11, which is the jam's enemyType, so its value of 25 is
        // returned.
        Assert.Equal(25, resisted);
        // The full 20 % is taken off although 25 was resisted: AdjustAfterEcm works from
        // effectValue as given and does not subtract the resistance itself.
        Assert.Equal(["395>316"], powerChanges);   // 80 % of 395
        // The attacker carries no resistance equipment, so the lookup gives 0.
        Assert.Equal(0, left.GetSpecialResistEcm(jam));
        Assert.Equal(0, right.GetSpecialResistEcm(new ECMInfo { ecmType = ShipEquipBuffType._11, enemyType = ShipEquipBuffType._1 }));   // the pair type counts, not the own
    }

    /// <summary>
    /// Kinds 1, 2 and 5 to 8 read v as thousandths. Kind 1 with 200 gives 395 × 0.8 = 316, and with
    /// 1000 the factor stops at 0.3, giving 118.5. Kind 5 with 500 raises morale use from 30 to 45,
    /// and kind 7 with 200 lowers the trigger rate from 0.25 to 0.2. Kinds 3 and 4 use plain
    /// points: kind 3 takes v from the own recovery (4 − 7 = −3) and s from the attacker's (5 − 2 =
    /// 3), while kind 4 moves v across (4 − 3 = 1, 5 + 3 = 8) and leaves s unused.
    /// </summary>
    [Theory]
    // kind, v, s -> defender firepower, attack, own recovery, attacker recovery, skill morale use and cooldown, hero trigger rate, hero and soldier heal bonus
    [InlineData(1, 200, 0, "316 580.75 4 5 | 30 14 | 0.25 | 0 0")]
    [InlineData(1, 1000, 0, "118.5 580.75 4 5 | 30 14 | 0.25 | 0 0")]       // floor 0.3 of the script
    [InlineData(2, 200, 0, "395 464.6 4 5 | 30 14 | 0.25 | 0 0")]
    [InlineData(3, 7, 2, "395 580.75 -3 3 | 30 14 | 0.25 | 0 0")]          // not clamped: recovery goes below 0
    [InlineData(4, 3, 9, "395 580.75 1 8 | 30 14 | 0.25 | 0 0")]
    [InlineData(5, 500, 0, "395 580.75 4 5 | 45 14 | 0.25 | 0 0")]
    [InlineData(6, 500, 0, "395 580.75 4 5 | 30 21 | 0.25 | 0 0")]
    [InlineData(7, 200, 0, "395 580.75 4 5 | 30 14 | 0.2 | 0 0")]
    [InlineData(8, 250, 0, "395 580.75 4 5 | 30 14 | 0.25 | -0.25 -0.25")]
    [InlineData(9, 500, 500, "395 580.75 4 5 | 30 14 | 0.25 | 0 0")]       // unknown kind: nothing
    public void CountermeasureKinds(int kind, int v, int s, string expected)
    {
        var share = Built();
        var right = share.rightMotherShip!;

        // The call is made on the right ship alone, yet kinds 3 and 4 also change the left one and
        // others reach heroes and soldiers, so the whole battle has to be built first.
        right.AdjustAfterEcm(new ECMInfo { ecmType = (ShipEquipBuffType)kind, effectValue = v, effectSelfValue = s });

        var hero = share.rightHeros[25];
        var skill = right.skills[0];
        // Each case prints all the values, so a kind that touched a stat it should leave alone
        // would fail too. The 0.### format rounds away float noise in the firepower.
        Assert.Equal(expected, Text(
            $"{right.GetProp<float>(ShipProp.atkShipPower)!.Value:0.###} {right.GetProp<float>(FightProp.atk)!.Value} {right.curMoralRecover} {share.leftMotherShip!.curMoralRecover} | {skill.moralUse} {skill.triggerCd} | {hero.skills[0].triggerRate} | {hero.curHuiFuAdd} {share.rightSoliders[25][0].curHuiFuAdd}"));
    }

    [Theory]
    [InlineData("BATTLE_NONE", GameDataManager.CurMotherShipMode.auto, 395f, GameDataManager.CurMotherShipMode.auto)]
    [InlineData("BATTLE_NONE", GameDataManager.CurMotherShipMode.none, 395f, GameDataManager.CurMotherShipMode.none)]
    [InlineData("BATTLE_ECTYPE", GameDataManager.CurMotherShipMode.none, 375f, GameDataManager.CurMotherShipMode.none)]   // the defender loses 20
    [InlineData("BATTLE_ARENA", GameDataManager.CurMotherShipMode.none, 395f, GameDataManager.CurMotherShipMode.auto)]    // both ships cast by themselves
    public void BattleTypeRules(string battleType, GameDataManager.CurMotherShipMode playerSetting, float rightPower, GameDataManager.CurMotherShipMode leftMode)
    {
        // Both the player's setting and the battle type must be in place before InitFightData,
        // which picks the ship modes and the firepower loss from them.
        GameDataManager.Instance = new GameDataManager { gameData = new GameData { bAutoPlay = playerSetting } };
        var share = GlobalShareFightData.Instance;
        share.readyFightModel = new ReadyFightModel { battleType = BattleTypeEnum.Value(battleType) };

        share.InitFightData(BattleFixture.SampleRecord());

        // The attacker's firepower stays at 420 in all four cases; only the defender's depends on
        // the battle type.
        Assert.Equal(420f, share.leftMotherShip!.GetProp<float>(ShipProp.atkShipPower)!.Value);
        Assert.Equal(rightPower, share.rightMotherShip!.GetProp<float>(ShipProp.atkShipPower)!.Value);
        // The left ship takes the player's setting unless the arena forces auto, and the right
        // ship is auto throughout.
        Assert.Equal((leftMode, GameDataManager.CurMotherShipMode.auto), (share.leftMotherShip.curMotherShipMode, share.rightMotherShip.curMotherShipMode));
        Assert.Empty(battle.Log.Errors);
    }

    [Fact]
    public void TableShipHasNoEquipmentAndNoFirepowerEntries()
    {
        // Built from ship id, skill ids and side, without a battle record: the level is 1 and no
        // equipment is resolved.
        var ship = new MotherShipData(2, [10401, 10201], SideType.Right);
        var hero = new HeroData(SideType.Right, 1002);

        // Attack = role level 10 × row attack 480; the cap is the script's 100, so row morale 25 stays.
        Assert.Equal("2 L1 q3 Thunderer | 4800 | morale 25/100 recover 3/3", Text($"{ship.shipId} L{ship.shipLevel} q{ship.shipStar} {ship.shipName} | {ship.GetProp<float>(FightProp.atk)!.Value} | morale {ship.curMorale}/{ship.curMoralLimit} recover {ship.curMoralRecover}/{ship.moralRecover}"));
        Assert.Equal([10401, 10201], ship.skills.Select(s => s.skillId));
        Assert.Empty(ship.shipEquips);
        Assert.Empty(ship.EcmShipEquips);
        ship.AdJustProp([hero]);
        // Without equipment there is no support rate to apply, so the hero's current attack
        // remains equal to the initial one.
        Assert.Equal(hero.attack, hero.dqgj);
        Assert.Equal(0, ship.GetSpecialResistEcm(new ECMInfo { enemyType = ShipEquipBuffType._11 }));

        // This ship has no firepower property, so the jam ends in one logged error instead of an
        // exception.
        ship.AdjustAfterEcm(new ECMInfo { ecmType = ShipEquipBuffType._1, effectValue = 200 });

        Assert.Equal(["this 2 !atkShipPower"], battle.Log.Errors);
        Assert.Equal(GameDataManager.CurMotherShipMode.none, ship.curMotherShipMode);   // the player's setting, even on the right
    }

    /// <summary>
    /// The floor of 0 wins over the cap: with a cap of −1, writing 50 stores 0 and not −1.
    /// </summary>
    [Theory]
    [InlineData(200f, 250f, 200f)]
    [InlineData(200f, -5f, 0f)]
    [InlineData(-1f, 50f, 0f)]
    [InlineData(200f, 0f, 0f)]
    public void MoraleIsClampedAndEveryWriteSignalled(float cap, float write, float stored)
    {
        var ship = new MotherShipData { curMoralLimit = cap };
        var seen = new List<(float, float)>();
        ship.moralChangedSignal = (old, now) => seen.Add((old, now));

        ship.curMorale = write;
        ship.curMorale = write;

        Assert.Equal(stored, ship.curMorale);
        // The second write changes nothing but still signals with equal old and new values, and
        // the values signalled are the clamped ones: writing 250 under a cap of 200 reports 200.
        Assert.Equal([(0f, stored), (stored, stored)], seen);
    }

    [Fact]
    public void SkillSelectionSignals()
    {
        var ship = new MotherShipData(1, [10201, 10301], SideType.Left);
        var seen = new List<string>();
        ship.setCurSkillSignal = s => seen.Add("set " + s.skillId);
        ship.clearCurSkillSignal = s => seen.Add("clear " + s.skillId);
        ship.switchMotherShipModeSignal = (old, now) => seen.Add($"mode {old}>{now}");

        // Nothing is selected yet, so this clear sends no signal; selecting the same skill twice
        // below is silent as well.
        ship.ClearCurMotherShipSkill();
        ship.SetCurMotherShipSkill(ship.skills[0]);
        ship.SetCurMotherShipSkill(ship.skills[0]);
        // Choosing another skill clears the old one first, so listeners get "clear 10201" before
        // "set 10301".
        ship.SetCurMotherShipSkill(ship.skills[1]);
        ship.ClearCurMotherShipSkill();
        // Unlike the selection, the mode signals on a write of the same value, hence "none>none".
        ship.curMotherShipMode = GameDataManager.CurMotherShipMode.none;

        Assert.Equal(["set 10201", "clear 10201", "set 10301", "clear 10301", "mode none>none"], seen);
        Assert.Null(ship.curSelectMotherShipSkill);
    }

    [Fact]
    public void MissingEquipmentRowStopsWithOneErrorNamingIt()
    {
        var record = BattleFixture.SampleRecord();
        var ship = ScriptRecord(record, "atker");
        // The list is replaced in the script record before loading: 1206 has a table row, 4040 has
        // none.
        ScriptRuntimeManager.Invoke(ship, [new("equipId", InvokeType.Property, [new List<int> { 1206, 4040 }])]);

        Assert.Throws<KeyNotFoundException>(() => GlobalShareFightData.Instance.InitFightData(record));
        Assert.Contains("equipment id 4040", Assert.Single(battle.Log.Errors), StringComparison.Ordinal);
        // The ship is not published when its equipment fails to load, so no half-built ship is
        // left on the shared data.
        Assert.Null(GlobalShareFightData.Instance.leftMotherShip);
    }

    /// <summary>
    /// Loads the sample record into the shared instance and returns that instance, not a copy, so
    /// what a test changes on it is visible to everything that reads GlobalShareFightData.
    /// </summary>
    private static GlobalShareFightData Built()
    {
        var share = GlobalShareFightData.Instance;
        share.InitFightData(BattleFixture.SampleRecord());
        return share;
    }

    /// <summary>
    /// The calls are chained: the first reads the side, such as "atker", from the record, and the
    /// second reads the ship from that result.
    /// </summary>
    private static object ScriptRecord(object record, string side) =>
        ScriptRuntimeManager.Invoke(record, [new(side, InvokeType.Property), new("ship", InvokeType.Property)])!;

    /// <summary>
    /// Puts a whole ship on one line so a single comparison covers it. Raw equipment ids stand
    /// before the arrow and resolved ones after it; an empty list prints as "-".
    /// </summary>
    private static string Describe(MotherShipData ship)
    {
        static string Ids(IEnumerable<ShipEquipData> list) => list.Any() ? string.Join(',', list.Select(e => e.shipEquipId)) : "-";
        return Text($"{ship.shipId} L{ship.shipLevel} q{ship.shipStar} {ship.shipName} | {ship.GetProp<float>(ShipProp.atkShipPower)!.Value} {ship.GetProp<float>(FightProp.atk)!.Value} {ship.GetProp<float>(ShipProp.ecm)!.Value} {ship.GetProp<float>(ShipProp.resistEcm)!.Value} | morale {ship.curMorale}/{ship.curMoralLimit} recover {ship.curMoralRecover}/{ship.moralRecover} | equip {string.Join(',', ship.shipEquipId)} -> {Ids(ship.shipEquips)} ecm {Ids(ship.EcmShipEquips)} resist {Ids(ship.ResistEcmShipEquips)}");
    }

    /// <summary>
    /// Taking a FormattableString delays formatting until the invariant culture is applied, so
    /// 580.75 keeps its point on a machine whose culture writes a comma.
    /// </summary>
    private static string Text(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
