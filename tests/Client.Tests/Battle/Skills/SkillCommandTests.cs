/*
 * Feeds skill command texts to a skill and checks what they schedule or log, then checks the
 * numbers behind hurt, heal and shield effects. A text is parsed by AnimatorMgr,
 * InvokeSkillCommand turns it into entries in the SkillManager's effect list, and a later Update
 * of the manager applies those that are due. The skill manager is shared, so the entries are read
 * from its instance, while errors are read from the fixture's log.
 */
using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Messaging;

namespace Client.Tests.Battle.Skills;

/// <summary>The skill command dispatch and the damage and heal values, on sample hero records.</summary>
public sealed class SkillCommandTests : IDisposable
{
    private readonly BattleFixture battle = new();
    private readonly SkillManager skills = SkillManager.Instance;

    public void Dispose() => battle.Dispose();

    /// <summary>
    /// The first number of hurt is the delay, the second chooses between several hits (0) and one
    /// (1), then come the count and the step. Thus 0.5:0:3:0.2 gives hits at 0.5, 0.7 and 0.9 s. A
    /// debuff without a delay is scheduled at 0.
    /// </summary>
    [Theory]
    [InlineData("hurt:0.5:0:3:0.2", "0.5 0.7 0.9")]
    [InlineData("hurt:0.5:1", "0.5")]
    [InlineData("hurt:0.5:1:9:9", "0.5")]                 // a single hit reads nothing more
    [InlineData("add_debuff:2032", "0")]
    [InlineData("clear_buff*clear_debuff", "")]           // accepted, nothing happens
    [InlineData("zp:shake_light:0", "")]                  // at once, never delayed
    public void CommandsAreScheduledAsTheirArgumentsSay(string text, string delays)
    {
        var shakes = 0;
        Action<string[]> onShake = _ => shakes++;
        Messenger.AddListener(FixNotiConst.zp, onShake);
        var skill = Skill(10021);

        skill.InvokeSkillCommand(AnimatorMgr.event_ParseAnimationSystemCommand(text));
        // Taken off before the asserts, because a failing assert would skip the removal and leave
        // the listener on the static Messenger.
        Messenger.RemoveListener(FixNotiConst.zp, onShake);

        Assert.Equal(delays, string.Join(" ", skills.curSkillEffectEntry.Cast<SkillManager.SkillEffectEntry>().Select(e => Text(e.delay))));
        Assert.Equal(text.StartsWith("zp", StringComparison.Ordinal) ? 1 : 0, shakes);
        Assert.Empty(battle.Log.Errors);
    }

    [Theory]
    [InlineData("hurt:0.5", "needs delay")]                       // too few arguments
    [InlineData("hurt:x:1", "needs delay")]
    [InlineData("treat:0:1", "no treat effect")]                  // the record heals nobody
    [InlineData("add_buff:2016", "names no buff")]                // nor shields
    [InlineData("add_debuff", "names no debuff")]
    [InlineData("fangzu", "no fangzu effect")]
    [InlineData("jump:1", "not a skill command")]
    [InlineData("tsfx:arena:0:no_such_effect", "no such effect")]
    public void ABadCommandIsLoggedOnceWithTheSkillAndSchedulesNothing(string text, string why)
    {
        var skill = Skill(10021);

        skill.InvokeSkillCommand(AnimatorMgr.event_ParseAnimationSystemCommand(text));

        Assert.Empty(skills.curSkillEffectEntry);
        // Single fails on a second message, so a bad command must be reported exactly once. The
        // text has to lead back to its source: the skill's id, or the effect name for tsfx.
        var error = Assert.Single(battle.Log.Errors);
        Assert.Contains(why, error, StringComparison.Ordinal);
        Assert.Contains(text.StartsWith("tsfx", StringComparison.Ordinal) ? "no_such_effect" : "1002101", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Percentage rows use the caster's own values: lost HP is (1000 − 300) × 0.5 = 350, and
    /// defence 140 × 0.5 = 70. They leave out baseNum and hurtRate, which are set in each row but
    /// count only in the formula row: 110 × 1.6 + 50 = 226.
    /// </summary>
    [Theory]
    //          cal           attr      rate  caster hp/base  value
    [InlineData("percentage", "loseHp", 0.5f, 300f, 1000f, 350f)]
    [InlineData("percentage", "hp", 0.5f, 300f, 1000f, 150f)]
    [InlineData("percentage", "hpLimit", 0.1f, 300f, 1000f, 100f)]
    [InlineData("percentage", "def", 0.5f, 300f, 1000f, 70f)]          // def 140
    [InlineData("percentage", "atk", 0.5f, 300f, 1000f, 0f)]           // not supported: logged, 0
    [InlineData("formula", "hp", 0f, 300f, 1000f, 226f)]               // max(320 − 210, 32) × 1.6 + 50
    public void HurtValues(string cal, string attribute, float rate, float hp, float baseHp, float expected)
    {
        var caster = new HeroData(SideType.Left, 1001);
        // The initial and the current limit get the same number, so the rows hold whichever of
        // them the calculation reads.
        caster.GetProp<float>(FightProp.hpLimit)!.initValue = baseHp;
        caster.GetProp<float>(FightProp.hpLimit)!._value = baseHp;
        caster.GetProp<float>(FightProp.hp)!._value = hp;
        var target = new HeroData(SideType.Right, 1003);
        var effect = new SkillHurtEffectParamtersV2
        {
            calType = Enum.Parse<CalType>(cal),
            attribute = Enum.Parse<Client.Battle.Skills.Attribute>(attribute),
            rate = rate,
            baseNum = 50f,
            hurtRate = 1.6f,
            shuxingType = ShuXingType.shiti,
        };

        Assert.Equal(expected, SkillManager.PlayerCalSkillHurtValue(caster, target, effect), 3);
    }

    [Fact]
    public void LightDamageIgnoresDefenceAndPercentageHealsAreNotZero()
    {
        var caster = new HeroData(SideType.Left, 1002);
        var target = new HeroData(SideType.Right, 1003);
        // A defence far above the attack makes the difference plain: if it counted, the 10 % floor
        // would give 34 × 1.5 + 120 = 171 instead of 630.
        target.GetProp<float>(FightProp.def)!._value = 500f;
        target.GetProp<float>(FightProp.lightResist)!._value = 0f;
        var light = new SkillHurtEffectParamtersV2 { calType = CalType.formula, shuxingType = ShuXingType.guangshu, hurtRate = 1.5f, baseNum = 120f };

        Assert.Equal((340f * 1.5f) + 120f, SkillManager.FomulaSkillHurtValue(caster, target, light), 3);
        var heal = new SkillTreatEffectParamtersV2 { calType = CalType.percentage, attribute = Client.Battle.Skills.Attribute.hpLimit, rate = 0.15f };
        // The target is null: a percentage heal of this kind takes its share from the caster's
        // limit.
        Assert.Equal(4200f * 0.15f, SkillManager.FomulaSkillTreatValue(caster, null, heal), 2);
    }

    [Fact]
    public void AShieldCarriesTheCastersBaseHpLimit()
    {
        BattleFixture.Totals();
        BattleRig.Driver();
        var army = ArmyManager.Current!.sides[0].SpawnArmyControlV2(0, 0);
        var hero = BattleRig.Unit<HeroControl>("H", Vector3.Zero);
        hero.fightData = new HeroData(SideType.Left, 1003);
        // Only the current limit is lowered. The shield must still carry 6200, the initial one.
        hero.fightData.GetProp<float>(FightProp.hpLimit)!._value = 100f;
        army.AddFighter(hero);
        var skill = new ISkill(hero, hero.fightData, new HeroSkillDataV2(1, 10032, 1));
        // The manager asks this delegate for the frame number, so the test moves the frame on by
        // itself between the two updates.
        skills.FrameCount = () => 3;

        skill.InvokeSkillCommand(AnimatorMgr.event_ParseAnimationSystemCommand("add_buff:2016"));
        skills.Update();

        // This parameter object belongs to the skill record, and the cast writes the caster's
        // limit into it. The second cast shares the record, so the same object later reads 4800.
        var shield = (SkillBuffEffectParamters)skill.curSkillData!.skillEffects![0].effectParamters!;
        Assert.Equal([6200f], shield.specailParamters!);
        Assert.True(BuffMgr.Instance.DetectSingleBuff(hero, (BuffType)2016, out var first));
        var points = ((Buff_2016_Unit)first!).initValue;

        // Another caster's cast of the same record writes its own limit; the shield already up keeps its points.
        var other = BattleRig.Unit<HeroControl>("O", Vector3.Zero);
        other.fightData = new HeroData(SideType.Left, 1001);
        army.AddFighter(other);
        var again = new ISkill(other, other.fightData, skill.curSkillData);
        again.InvokeSkillCommand(AnimatorMgr.event_ParseAnimationSystemCommand("add_buff:2016"));
        skills.FrameCount = () => 6;
        skills.Update();

        Assert.Equal([4800f], shield.specailParamters!);
        // The unit took its points when the buff was added, so rewriting the shared record does
        // not reach it.
        Assert.Equal(points, ((Buff_2016_Unit)first!).initValue);
        Assert.True(BuffMgr.Instance.DetectSingleBuff(other, (BuffType)2016, out var second));
        // Shield points grow in proportion to the limit, so the second caster's are the first's ×
        // 4800 / 6200.
        Assert.Equal(points / 6200f * 4800f, ((Buff_2016_Unit)second!).initValue, 3);
    }

    /// <summary>
    /// Integer division drops the last digit of the view id to get the hero: 10021 belongs to hero
    /// 1002.
    /// </summary>
    private static ISkill Skill(int viewId)
    {
        var hero = BattleRig.Unit<HeroControl>("H", Vector3.Zero);
        hero.fightData = new HeroData(SideType.Left, viewId / 10);
        return new ISkill(hero, hero.fightData, new HeroSkillDataV2(1, viewId, 1));
    }

    /// <summary>
    /// Three decimals hide float error from adding up delays, and the invariant culture keeps the
    /// decimal point that the expected texts use.
    /// </summary>
    private static string Text(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
