/*
 * Checks the weighted choice and the damage of a normal hit between sample heroes whose stats are
 * overwritten, so that each expected number can be worked out by hand. The choice is tested first
 * with a given draw, then through the seeded generator. The hit tests fix the outcome by a seed
 * from SeedFor or by zero rates, send one hit through SkillManager and compare the state, the
 * damage credited and the HP lost. The generator belongs to the shared SkillManager instance, so a
 * seed holds only until the next draw.
 */
using System.Globalization;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;

namespace Client.Tests.Battle.Skills;

/// <summary>The weighted roll and the hit resolution, on heroes of the sample tables with crit 20 against dodge 10.</summary>
public sealed class HitResolutionTests : IDisposable
{
    private readonly BattleFixture battle = new();

    public void Dispose() => battle.Dispose();

    /// <summary>
    /// The draw u is scaled by the sum of the weights, and each weight is subtracted in turn until
    /// the rest is strictly below the next one. For 20, 10, 115 and u = 0.25 the start is 36.25,
    /// which passes 30 and gives index 2. With weights 1, 0 and u = 1 nothing matches, so the last
    /// index is returned even though its weight is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 20f, 10f, 115f }, 0.1f, 0)]
    [InlineData(new[] { 20f, 10f, 115f }, 0.2f, 1)]   // 29 − 20 = 9 < 10
    [InlineData(new[] { 20f, 10f, 115f }, 0.25f, 2)]
    [InlineData(new[] { 1f, 1f }, 0.5f, 1)]            // exactly on the boundary goes to the next index
    [InlineData(new[] { 1f, 1f }, 1f, 1)]
    [InlineData(new[] { 0f, 1f }, 0f, 1)]              // p = 0 never succeeds
    [InlineData(new[] { 1f, 0f }, 0.999f, 0)]
    [InlineData(new[] { 1f, 0f }, 1f, 1)]
    public void ChooseIsStrictAndFallsBackToTheLast(float[] weights, float u, int expected) =>
        Assert.Equal(expected, SkillManager.ChooseWith(weights, u));

    [Fact]
    public void OneSeedGivesOneSequenceAndNoReseed()
    {
        // The same seed must replay the same twenty choices. The check for more than one distinct
        // value catches a generator that is created anew on each call, which would repeat a single
        // result.
        SkillManager.Instance.SetSeed(42);
        var first = Enumerable.Range(0, 20).Select(_ => SkillManager.Choose([1f, 1f, 1f])).ToArray();
        SkillManager.Instance.SetSeed(42);
        var again = Enumerable.Range(0, 20).Select(_ => SkillManager.Choose([1f, 1f, 1f])).ToArray();

        Assert.Equal(first, again);
        Assert.True(first.Distinct().Count() > 1);
    }

    /// <summary>
    /// Base damage is attack minus defence, or minus light resist for a light attacker, but at
    /// least 10 % of attack: 100 − 95 = 5 becomes 10, and 320 − 300 = 20 becomes 32. Buff shares of
    /// one kind add up before they multiply: 0.2 + 0.3 makes 176 × 1.5 = 264. The roll column only
    /// forces the draw; buff 2044 turns a Normal roll into Luck when the target's HP share is below
    /// its parameter.
    /// </summary>
    [Theory]
    //          roll      buffs on attacker / debuffs on target          light  atk   def  lr    hp%   state    damage
    [InlineData("normal", "", false, 100f, 95f, 0f, 1f, CurMultiplyState.Normal, 10f)]                      // the 10 % floor
    [InlineData("normal", "", false, 320f, 210f, 0f, 1f, CurMultiplyState.Normal, 110f)]
    [InlineData("normal", "", true, 320f, 50f, 300f, 1f, CurMultiplyState.Normal, 32f)]                     // light ignores def
    [InlineData("luck", "", false, 320f, 210f, 0f, 1f, CurMultiplyState.Luck, 176f)]                        // × crit_multi 1.6
    [InlineData("luck", "1050:0.2 1050:0.3", false, 320f, 210f, 0f, 1f, CurMultiplyState.Luck, 264f)]       // then × 1.5
    [InlineData("normal", "1050:0.2", false, 320f, 210f, 0f, 1f, CurMultiplyState.Normal, 110f)]
    [InlineData("miss", "2040:0.5 knock", false, 320f, 210f, 0f, 1f, CurMultiplyState.Miss, 0f)]            // a dodge stays 0
    [InlineData("normal", "2040:0.5 knock", false, 320f, 210f, 0f, 1f, CurMultiplyState.Normal, 165f)]
    [InlineData("normal", "2040:0.5", false, 320f, 210f, 0f, 1f, CurMultiplyState.Normal, 110f)]            // no knock, no bonus
    [InlineData("normal", "2044:0.3", false, 320f, 210f, 0f, 0.2f, CurMultiplyState.Luck, 176f)]            // sure crit below 30 %
    [InlineData("normal", "2044:0.3", false, 320f, 210f, 0f, 0.3f, CurMultiplyState.Normal, 110f)]          // at 30 % it rolls
    [InlineData("normal", "2046:0.25", false, 320f, 210f, 0f, 1f, CurMultiplyState.Normal, 137.5f)]
    [InlineData("normal", "2045:1 sheji", false, 320f, 210f, 0f, 1f, CurMultiplyState.Normal, 220f)]
    [InlineData("normal", "2045:1", false, 320f, 210f, 0f, 1f, CurMultiplyState.Normal, 110f)]              // not a shooter
    public void HitResolution(string roll, string setup, bool light, float atk, float def, float lightResist, float hpFraction,
        CurMultiplyState state, float damage)
    {
        var attackerData = new HeroData(SideType.Left, 1001);
        var targetData = new HeroData(SideType.Right, 1003);
        var attacker = BattleFixture.Unit(attackerData, SideType.Left);
        var target = BattleFixture.Unit(targetData, SideType.Right, "0:8:1003:Bulwark");
        // The stats are overwritten after the units are built, so the rows do not depend on the
        // sample tables for attack, defence or rates.
        attackerData.dqgj = atk;
        attackerData.curLuckRate = 20f;
        attackerData.GetProp<ShuXingType>(BaseFightProp.shuXing_Type)!.Value = light ? ShuXingType.guangshu : ShuXingType.shiti;
        targetData.dqfy = def;
        targetData.curLightResist = lightResist;
        targetData.curMissRate = 10f;
        targetData.GetProp<float>(FightProp.hp)!._value = targetData.hpLimit * hpFraction;
        // Items are applied in the order written. Here "knock" puts a debuff on the target,
        // "sheji" changes the target's troop type, and anything else is read as "id:value" and
        // becomes a buff on the attacker. An empty setup gives no items.
        foreach (var item in setup.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (item == "knock")
            {
                DebuffMgr.Instance.AddDeBuff(target, new SkillDebuffEffectParamters { deBuffType = (DeBuffType)2031, continueTime = 5 }, null);
            }
            else if (item == "sheji")
            {
                targetData.bingZhong_Type = BingZhongType.sheji;
            }
            else
            {
                var parts = item.Split(':');
                // Parsed with the invariant culture, since a culture with a decimal comma would
                // read "0.5" differently.
                BuffMgr.Instance.AddBuff(attacker, new SkillBuffEffectParamters
                {
                    buffType = (BuffType)int.Parse(parts[0], CultureInfo.InvariantCulture),
                    continueTime = 5,
                    paramters = [float.Parse(parts[1], CultureInfo.InvariantCulture)],
                });
            }
        }

        // Luck below 20/145 of the draw, Miss up to 30/145, Normal above.
        SkillManager.Instance.SetSeed(SeedFor(roll switch { "luck" => (0f, 0.13f), "miss" => (0.14f, 0.2f), _ => (0.21f, 1f) }));
        // Read after the HP share and the buffs are in place, so the difference at the end is the
        // hit alone.
        var hpBefore = targetData.dqxl;

        // The arguments go by position in an untyped array: attacker and its data, target and its
        // data, the source of the attack, then a last one that is null here.
        var result = SkillManager.PlayerInvokeNormalHurt(
            [attacker, attackerData, target, targetData, NormalControl.BeAttackedSource.normalAttackAnim, null]);

        // One hit must yield exactly one state; Single fails on none or on several.
        Assert.Equal(state, Assert.Single(result));
        // The amount credited to the attacker and the HP the target lost are checked apart, so a
        // hit that reaches only one of the two is caught.
        Assert.Equal(damage, attackerData.TotalDamage, 0.01f);
        Assert.Equal(hpBefore - damage, targetData.dqxl, 0.01f);
        var pops = mPopEntryManagerV2.Instance.Entries.Select(e => e.Kind).ToList();
        // Contains lets other pop entries stand beside the one that belongs to the state.
        Assert.Contains(state switch
        {
            CurMultiplyState.Luck => PopEntryType.beNormalBaoJiAttacked,
            CurMultiplyState.Miss => PopEntryType.shanbi,
            _ => PopEntryType.beNormalAttacked,
        }, pops);
    }

    [Fact]
    public void DeadTargetTakesNothingAndDeadAttackerStillHurts()
    {
        var attackerData = new HeroData(SideType.Left, 1001);
        var targetData = new HeroData(SideType.Right, 1003);
        var attacker = BattleFixture.Unit(attackerData, SideType.Left);
        var target = BattleFixture.Unit(targetData, SideType.Right, "0:8:1003:Bulwark");
        // A weight of zero is never drawn, so without crit and dodge the hit is Normal whatever
        // the generator holds, and no seed is needed.
        attackerData.curLuckRate = 0f;
        targetData.curMissRate = 0f;
        var before = targetData.dqxl;

        // The attacker is dead before the first shot and stays dead for the second, so the
        // target's state is the only difference between the two calls.
        attacker.SwitchState(NormalControlStateID.deadState);
        SkillManager.InvokeNormalHurt(attacker, attackerData, target, targetData, NormalControl.BeAttackedSource.yuanChengNormalAttackAnim_Bullet, null);
        var afterDeadShooter = targetData.dqxl;
        target.SwitchState(NormalControlStateID.deadState);
        SkillManager.InvokeNormalHurt(attacker, attackerData, target, targetData, NormalControl.BeAttackedSource.yuanChengNormalAttackAnim_Bullet, null);

        // The first shot takes 320 − 210 = 110 on the table values of the two heroes. The second,
        // on the dead target, leaves HP unchanged.
        Assert.Equal(before - 110f, afterDeadShooter, 0.01f);
        Assert.Equal(afterDeadShooter, targetData.dqxl);
    }

    [Fact]
    public void AttackFunctionFollowsKindAndAiType()
    {
        var hero = BattleFixture.Unit(new HeroData(SideType.Left, 1001), SideType.Left);
        var enemy = BattleFixture.Unit(new HeroData(SideType.Right, 1003), SideType.Right);
        hero.SwitchState(NormalControlStateID.attackState);

        SkillManager.SetAttackFunc(hero, enemy, false);
        Assert.Same(SkillManager.NormalAttackFunc_MeiDanDao, hero.attackFunction);
        Assert.Same(enemy, hero.curEnemy);

        hero.fightData!.ai_Type = AIType.YuanCheng;
        // The hero is passed as its own enemy on purpose: the next call passes the real enemy, so
        // a curEnemy left untouched can be told from one that was set.
        SkillManager.SetAttackFunc(hero, hero, false);
        Assert.Same(SkillManager.NormalAttackFunc_YouDanDao, hero.attackFunction);

        // With this AI type the call changes nothing about the target: curEnemy remains the hero
        // from the call before.
        hero.fightData.ai_Type = (AIType)7;
        SkillManager.SetAttackFunc(hero, enemy, false);
        Assert.Same(hero, hero.curEnemy);
    }

    /// <summary>The first seed whose first draw falls in [lo, hi).</summary>
    private static int SeedFor((float Lo, float Hi) range)
    {
        // Relies on SkillManager drawing from a Random made with the same seed and using its first
        // draw for the roll. The range must overlap [0, 1), or the loop never ends. The callers'
        // ranges stay a little inside the real limits: 0.13 is below 20/145 ≈ 0.138, and 0.14 to
        // 0.2 lies between that and 30/145 ≈ 0.207.
        for (var seed = 1; ; seed++)
        {
            var u = (float)new Random(seed).NextDouble();
            if (u >= range.Lo && u < range.Hi)
            {
                return seed;
            }
        }
    }
}
