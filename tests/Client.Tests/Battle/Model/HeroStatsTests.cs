/*
 * Checks how a HeroData record is filled from the tables, how a soldier's FightData is derived
 * from it, what CopyOne carries over and which attack skill is chosen. The records are used alone,
 * without units on the field, so values are set directly on them. The battle fixture supplies the
 * sample tables and captures logged errors, and it lives as long as one test case.
 */
using System.Globalization;
using Client.Battle.Model;

namespace Client.Tests.Battle.Model;

/// <summary>Hero records from the hero table, the revive copy and the attack-trigger roll, on sample rows.</summary>
public sealed class HeroStatsTests : IDisposable
{
    private readonly BattleFixture battle = new();

    public void Dispose() => battle.Dispose();

    [Theory]
    // Row 1001: type 1 (melee), hp 4800, atk 320; row 1004: type 4 (ranged), an animated start skill; row 1051 ends above 50: no skills.
    [InlineData(1001, "Left 4800/4800 320 JinZhang shiti all 10 0", "10011:1 10012:0 10013:4 10014:5")]
    [InlineData(1004, "Left 3600/3600 230 YuanCheng guangshu all 10 0", "10041:1 10042:3 10043:1 10044:5")]
    [InlineData(1051, "Left 3800/3800 260 JinZhang shiti all 10 0", "")]
    public void TableHeroes(int heroId, string stats, string skills)
    {
        var hero = new HeroData(SideType.Left, heroId);

        Assert.Equal(stats, Text($"{hero.side_Type} {hero.dqxl}/{hero.hpLimit} {hero.dqgj} {hero.ai_Type} {hero.shuXing_Type} {hero.bingZhong_Type} {hero.daoYaoNum} {hero.curHuiFuAdd}"));
        Assert.Equal(skills, string.Join(' ', hero.skills.Select(s => Text($"{s.viewId}:{s.activeType}"))));
        // The index of a skill is the last digit of its viewId, so 10013 has index 3, and every
        // table skill starts at level 1.
        Assert.All(hero.skills, s => Assert.Equal((1, s.viewId % 10), (s.skillLevel, s.skillIndex)));
        // All three queries come back empty only for the hero without skills; each of the other
        // two heroes must answer at least one of them.
        Assert.Equal(heroId == 1051, hero.CurCanTriggerSkill(false) == null && hero.ChongFengTriggerSkill() == null && hero.StartTriggerSkills().Count == 0);
        Assert.Equal(heroId == 1004 ? 10042 : null, hero.StartTriggerAnimSkill()?.viewId);
        // Each call returns a new object, so a caller does not share its result with the next one.
        Assert.NotSame(hero.AttackTriggerSkills(), hero.AttackTriggerSkills());
    }

    [Fact]
    public void UnknownHeroIdStopsWithOneErrorNamingIt()
    {
        // An unknown id must stop the constructor instead of leaving a half-filled record, and the
        // single log entry has to say which id was asked for.
        Assert.Throws<KeyNotFoundException>(() => new HeroData(SideType.Left, 4242));
        Assert.Contains("hero id 4242", Assert.Single(battle.Log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void SoldierTakesTheHeroCurrentValuesTimesTheTroopRates()
    {
        var hero = new HeroData(SideType.Right, 1004);
        hero.dqgj = 200f;   // a raised current attack counts; troop 104 has atkRate 0.2
        var soldier = new FightData(3, hero);

        Assert.Equal((3, 104, SideType.Right), (soldier.index, soldier.bingzhongId, soldier.side_Type));
        // The raised attack of 200 × 0.2 gives 40, where the table value of 230 would give 46. The
        // result becomes both the base and the current attack of the soldier.
        Assert.Equal((40f, 40f), (soldier.attack, soldier.dqgj));
        Assert.Equal((BingZhongType.zhiyuan, AIType.YuanCheng), (soldier.bingZhong_Type, soldier.ai_Type));
        Assert.Equal(soldier.hpLimit, soldier.dqxl);
    }

    [Fact]
    public void CopyOneKeepsBaseValuesButTheCurrentAiTypeAndHealBonus()
    {
        var hero = new HeroData(SideType.Right, 1001);
        // Written to the entry itself because the hero has no unit, and in that state a write
        // through dqxl changes nothing.
        hero.GetProp<float>(FightProp.hp)!._value = 0f;
        hero.dqgj = 999f;
        hero.curMissRate = 77f;
        hero.curHuiFuAdd = 0.3f;
        hero.ai_Type = AIType.YuanCheng;

        var copy = hero.CopyOne(0.5f);

        // Health is half of the limit of 4800, not half of the current 0. The changed attack of
        // 999 and miss rate of 77 fall back to their base values of 320 and 8.
        Assert.Equal((2400f, 4800f, 320f, 320f, 8f), (copy.dqxl, copy.hpLimit, copy.dqgj, copy.attack, copy.curMissRate));
        // The heal bonus also becomes the initial value of the copy, so for the copy 0.3 is the
        // base and not a temporary change.
        Assert.Equal((AIType.YuanCheng, 0.3f, 0.3f), (copy.ai_Type, copy.curHuiFuAdd, copy.GetProp<float>(FightProp.huiFuAdd)!.initValue));
        Assert.Equal((SideType.Right, ShuXingType.shiti, 10), (copy.side_Type, copy.shuXing_Type, copy.daoYaoNum));
        Assert.Equal(hero.skills.Select(s => (s.viewId, s.skillLevel)), copy.skills.Select(s => (s.viewId, s.skillLevel)));
        // Skills are equal in id and level but are separate objects, so a cooldown set on the
        // copy's skill does not appear on the hero's.
        Assert.NotSame(hero.skills[0], copy.skills[0]);
        Assert.Null(copy.owner);
    }

    /// <summary>
    /// Only rates 0 and 1 are used, which makes the random roll certain. Without a roll the first
    /// skill is returned even in cooldown or at rate 0; with a roll none may be left, shown as 0.
    /// </summary>
    [Theory]
    // first: cooldown, rate; second (made an attack-trigger skill): cooldown, rate -> without roll, with roll
    [InlineData(true, 1f, false, 1f, 10011, 10012)]     // the roll skips a skill in cooldown
    [InlineData(false, 0f, false, 1f, 10011, 10012)]    // rate 0 never fires, so the second is rolled
    [InlineData(false, 1f, false, 1f, 10011, 10011)]
    [InlineData(false, 0f, true, 1f, 10011, 0)]
    public void AttackTriggerRoll(bool firstCd, float firstRate, bool secondCd, float secondRate, int withoutRoll, int withRoll)
    {
        var hero = new HeroData(SideType.Left, 1001);
        hero.skills[0].isCD = firstCd;
        hero.skills[0].triggerRate = firstRate;
        // Only skills with activeType 1 take part in this choice, and in the table the second
        // skill of hero 1001 has type 0.
        hero.skills[1].activeType = 1;
        hero.skills[1].isCD = secondCd;
        hero.skills[1].triggerRate = secondRate;

        Assert.Equal(withoutRoll, hero.CurCanTriggerSkill(false)?.viewId ?? 0);
        Assert.Equal(withRoll, hero.CurCanTriggerSkill(true)?.viewId ?? 0);
    }

    private static string Text(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
