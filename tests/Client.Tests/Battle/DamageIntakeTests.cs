/*
 * Checks what a unit does with an incoming blow or heal: the HP left, the amount returned, the
 * hurt signal and the number that pops up. Defender builds a unit with 1000 of 1000 HP, buffs are
 * added through the shared BuffMgr, and the pop-up entries are read back from the shared
 * mPopEntryManagerV2. Both managers outlive a test, so Dispose replaces them.
 */
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Engine.Headless;
using static Client.Battle.Model.NormalControl;

namespace Client.Tests.Battle;

public sealed class DamageIntakeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so every row gets its own host.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose()
    {
        BuffMgr.Instance = new BuffMgr();
        mPopEntryManagerV2.Instance = new mPopEntryManagerV2();
        host.Dispose();
    }

    // buffs: "id" or "id:p0", separated by spaces; pop -1 means no number.
    [Theory]
    [InlineData("", 100f, DamageType.skillDamage, ShuXingType.shiti, 900f, PopEntryType.beSkillAttacked, 100)]
    [InlineData("", 100.9f, DamageType.normalDamage, ShuXingType.shiti, 899.1f, PopEntryType.beNormalAttacked, 100)]
    [InlineData("2017", 100f, DamageType.normalDamage, ShuXingType.shiti, 1000f, PopEntryType.shanghaiMianyi, 0)]
    [InlineData("2006:0.1", 99.9f, DamageType.skillDamage, ShuXingType.shiti, 1000f, PopEntryType.shanghaiMianyi, 0)]
    [InlineData("2006:0.1", 100f, DamageType.skillDamage, ShuXingType.shiti, 900f, PopEntryType.beSkillAttacked, 100)]
    [InlineData("2007:0.05", 400f, DamageType.skillDamage, ShuXingType.shiti, 950f, PopEntryType.beSkillAttacked, 50)]
    [InlineData("1054:0.5", 100f, DamageType.skillDamage, ShuXingType.shiti, 950f, PopEntryType.beSkillAttacked, 50)]
    [InlineData("1054:0.5", 100f, DamageType.skillDamage, ShuXingType.guangshu, 900f, PopEntryType.beSkillAttacked, 100)]
    [InlineData("1055:0.5 2002", 100f, DamageType.skillDamage, ShuXingType.guangshu, 1000f, PopEntryType.shanghaiMianyi, 0)]
    [InlineData("2001", 100f, DamageType.skillDamage, ShuXingType.guangshu, 900f, PopEntryType.beSkillAttacked, 100)]
    [InlineData("2003", 100f, DamageType.normalDamage, ShuXingType.guangshu, 1000f, PopEntryType.shanghaiMianyi, 0)]
    [InlineData("2003 2017", 100f, DamageType.forceDamage, ShuXingType.none, 900f, PopEntryType.beNormalAttacked, 100)]
    [InlineData("", 2000f, DamageType.forceDamage, ShuXingType.none, 0f, PopEntryType.beNormalAttacked, 2000)]
    [InlineData("", 0f, DamageType.skillDamage, ShuXingType.shiti, 1000f, (PopEntryType)(-1), 0)]
    public void DefenderRulesInOrder(string buffs, float damage, DamageType kind, ShuXingType type, float hpAfter, PopEntryType pop, int value)
    {
        // Shares in the buffs are taken of the 1000 HP. 2006:0.1 blocks blows below 100, so 99.9
        // does nothing and 100 lands in full; 2007:0.05 caps a blow at 50, so 400 costs 50.
        // 1054:0.5 halves shiti damage and leaves guangshu alone. Force damage goes through 2003
        // and 2017, which stop other blows.
        var unit = Defender();
        foreach (var spec in buffs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = spec.Split(':');
            BuffMgr.Instance.AddBuff(unit, new SkillBuffEffectParamters
            {
                buffType = (BuffType)int.Parse(parts[0]),
                paramters = parts.Length > 1 ? [float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)] : [],
            });
        }

        var hurt = new List<float>();
        unit.beHurtSignal += hurt.Add;
        // There is no attacker. A normal blow carries two extra arguments, the other kinds none.
        var taken = unit.BeAttacked(null, type, kind, damage, kind == DamageType.normalDamage ? [null, CurMultiplyState.Normal] : []);

        Assert.Equal(hpAfter, unit.fightData!.dqxl, 3);
        var entries = mPopEntryManagerV2.Instance.Entries;
        if ((int)pop < 0)
        {
            Assert.Empty(entries);
        }
        else
        {
            // Pop-up numbers drop the fraction, while HP keeps it: 100.9 shows 100 and leaves
            // 899.1.
            Assert.Equal([(pop, value)], entries.Select(e => (e.Kind, e.Value)));
        }

        // A blocked blow returns 0 and a killing blow its full damage, 2000 against 1000 HP;
        // otherwise the result is the HP lost.
        Assert.Equal(pop == PopEntryType.shanghaiMianyi ? 0f : hpAfter <= 0f ? damage : 1000f - hpAfter, taken, 3);
        // Only a blocked blow keeps the signal quiet. A blow of 0 damage still raises it once,
        // though it shows no number.
        Assert.Equal(pop == PopEntryType.shanghaiMianyi ? 0 : 1, hurt.Count);
        Assert.Equal(hpAfter <= 0f, unit.IsInDeadState);
    }

    [Fact]
    public void SkillHealShowsTheRiseAndDeadUnitsTakeNoSkillBlows()
    {
        var unit = Defender();
        unit.fightData!.dqxl = 100f;
        mPopEntryManagerV2.Instance.ClearEntries();

        unit.BeSkillTreat(null, null, 10.9f);
        Assert.Equal([(PopEntryType.beSkillTreat, 10)], mPopEntryManagerV2.Instance.Entries.Select(e => (e.Kind, e.Value)));

        // The unit has 110.9 HP at most after the heal, so 500 is sure to kill it.
        unit.BeForceAttacked(500f, ForceSource.jianShe);
        Assert.True(unit.IsInDeadState);
        // Clears the numbers of the heal and the killing blow, so that the check below sees only
        // what the skill blow adds.
        mPopEntryManagerV2.Instance.ClearEntries();
        unit.BeSkillAttacked(unit, unit.fightData, 10f, ShuXingType.shiti);
        Assert.Empty(mPopEntryManagerV2.Instance.Entries);
    }

    private static NormalControl Defender()
    {
        var driver = BattleRig.Driver();
        var army = driver.sides[1].SpawnArmyControlV2(0, 8);
        var unit = BattleRig.Unit<NormalControl>("0:8:0", army.Transform.Position);
        army.AddFighter(unit);
        // The heal bonus is 0, so a heal counts at its face value.
        var data = new FightData();
        data.AddProp(BaseFightProp.side_Type, SideType.Right);
        data.AddProp(FightProp.hp, 1000f);
        data.AddProp(FightProp.hpLimit, 1000f);
        data.AddProp(FightProp.huiFuAdd, 0f);
        unit.Init(army, data);
        // Starts each test with no numbers, whatever the set-up may have shown.
        mPopEntryManagerV2.Instance.ClearEntries();
        return unit;
    }
}
