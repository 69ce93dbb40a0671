using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Skills;

namespace Client.Tests.Battle.Skills;

/// <summary>A hero's battle-start skills by activeType, the army freeze they cause, and control debuffs stopping a cast.</summary>
public sealed class HeroSkillTests : IDisposable
{
    private readonly BattleFixture battle = new();
    private readonly SkillManager skills = SkillManager.Instance;
    private int frame;

    public HeroSkillTests()
    {
        skills.FrameCount = () => frame;
        BattleFixture.Totals();
        BattleRig.Driver();
        var enemy = ArmyManager.Current!.sides[1].SpawnArmyControlV2(0, 1);
        var target = BattleRig.Unit<NormalControl>("E", new Vector3(2, 0, 0));
        target.fightData = new HeroData(SideType.Right, 1003);
        enemy.AddFighter(target);
        target.Transform.Position = new Vector3(2, 0, 0);
    }

    public void Dispose()
    {
        BattleContent.Release();
        battle.Dispose();
    }

    [Theory]
    [InlineData("banish_start:banish_loop:banish_return", "banish_start|banish_loop|banish_return")]
    [InlineData("only_start", "only_start||")]
    [InlineData("a:b:c:d", "a|b|c")]
    [InlineData("", "||")]
    public void ABanishTakesItsThreeEffectNamesFromTheViewParameter(string parameter, string expected)
    {
        var skill = new fangzhu_Skill(null, null, new HeroSkillDataV2(1, 10031, 1), "x:y:z");
        skill.Recast(null, null, new HeroSkillDataV2(1, 10031, 1), parameter);

        var (start, away, back) = skill.BanishNames();

        Assert.Equal(expected, start + "|" + away + "|" + back);
    }

    [Theory]
    //          hero  kinds cast at start          holds the army  in entry cooldown
    [InlineData(1001, "passvie_Skill", false, "10011")]                   // 10012 passive; 10013 is a charge skill
    [InlineData(1004, "passsive_anim_Skill", true, "10041 10043")]        // 10042 plays animated
    [InlineData(1006, "passvie_Skill", false, "10061 10063")]
    public void StartSkillsByActiveType(int heroId, string kinds, bool holds, string cooling)
    {
        var (hero, army) = Hero(heroId);

        hero.mStart();

        Assert.Equal(kinds, string.Join(" ", skills.curUseSkills.Select(s => s.GetType().Name)));
        Assert.Equal(holds, hero.start_trigger_skill is not null);
        Assert.Equal(cooling, string.Join(" ", hero.heroData.skills.Where(s => s.isCD).Select(s => s.viewId)));

        // A hero without a clip to play ends its start skill on the next pass, and its army moves again.
        frame = 3;
        skills.Update();
        Assert.Null(hero.start_trigger_skill);
        Assert.DoesNotContain(skills.curUseSkills, s => s is passsive_anim_Skill);
        _ = army;
    }

    [Theory]
    [InlineData(2031, false)]   // knocked: stands
    [InlineData(2032, true)]    // frozen: the debuff holds the animation too
    public void AControlDebuffCancelsTheCastAndTellsTheScript(int debuff, bool heldByOut)
    {
        // The charged slash runs until its slash effect is gone.
        var (hero, _) = Hero(1001);
        var state = new AttackHeroStateV4(hero);
        state.DoBeforeEntering();
        var quits = 0;
        state.OnQuitUseSkillSignal = _ => quits++;
        state.skillData = hero.heroData.skills[0];
        state.SwitchAttackSubState(AttackSubState.useSkill);
        var cast = state.curUseSkill!;
        Assert.False(cast.IsFinish);

        DebuffMgr.Instance.AddDeBuff(hero, new SkillDebuffEffectParamters { deBuffType = (DeBuffType)debuff, continueTime = 5f, paramters = [0.3f] }, null);
        state.Reason();

        Assert.Equal((AttackSubState.beControl, heldByOut, 1), (state.curAttackSubState, state.needContorlByOut, quits));
        Assert.Null(state.curUseSkill);
        Assert.True(cast.IsFinish);
        Assert.Equal(ISkill.FinishCause.force, cast.LastCause);
    }

    [Fact]
    public void ASkillThatEndsPutsTheHeroBackToNone()
    {
        var (hero, _) = Hero(1002);
        var state = new AttackHeroStateV4(hero);
        state.DoBeforeEntering();
        state.skillData = hero.heroData.skills[0];
        state.SwitchAttackSubState(AttackSubState.useSkill);

        // Without a clip player the skill clip is over at once; the pass after ends the skill.
        frame = 3;
        skills.Update();

        Assert.Equal(AttackSubState.none, state.curAttackSubState);
        Assert.Null(state.curUseSkill);
    }

    [Fact]
    public void AReusedSkillCarriesNothingOfItsLastCastAndTheClipItLeftCannotEndTheNext()
    {
        var (first, army) = Hero(1002);
        var second = BattleRig.Unit<HeroControl>("H1002b", Vector3.Zero);
        second.fightData = new HeroData(SideType.Left, 1002);
        army.AddFighter(second);
        BattleContent.Serve();
        var clips = Client.Battle.Presentation.UnitClipLibrary.Hero(true);
        Client.Battle.Presentation.UnitAnimationRig.Attach(first, clips, 1002);
        Client.Battle.Presentation.UnitAnimationRig.Attach(second, clips, 1002);

        // The first cast is stopped while its clip plays; the pass ends it and its object is idle again.
        // Not the main skill: no cut-in pauses the battle around the casting hero.
        var record = first.heroData.skills.First(k => k.viewId == 10023);
        Assert.NotEqual(1, record.skillIndex);
        var old = skills.HeroUseActiveSkill(first, record);
        Assert.IsType<anim_Skill>(old);
        var length = Client.Battle.Presentation.HeroSkeletonLibrary.Get(1002)!.FindClip("skill" + record.skillIndex)!.Duration;
        var oldEnds = 0;
        old.finishSignal += _ => oldEnds++;
        battle.Host.Step(0.2f);
        old.Cancel(ISkill.FinishCause.force);
        frame = 3;
        skills.Update();
        Assert.Equal(1, oldEnds);

        var cast = skills.HeroUseActiveSkill(second, second.heroData.skills.First(k => k.viewId == 10023));
        Assert.Same(old, cast);
        Assert.Equal((false, ISkill.FinishCause.normal), (cast.IsFinish, cast.LastCause));
        Assert.Same(second, cast.invoker);
        Assert.Equal(["H1002b"], cast.goals.Select(g => g.Name));

        // The first hero's clip ends before the second's: it must not end the new cast.
        battle.Host.Step(length - 0.1f);
        frame = 6;
        skills.Update();
        Assert.False(cast.IsFinish);
        Assert.Equal(1, oldEnds);

        battle.Host.Step(0.3f);
        frame = 9;
        skills.Update();
        Assert.True(cast.IsFinish);
        Assert.Equal(1, oldEnds);
    }

    private static (HeroControl Hero, ArmyControlV2 Army) Hero(int heroId)
    {
        var army = ArmyManager.Current!.sides[0].SpawnArmyControlV2(0, 0);
        var hero = BattleRig.Unit<HeroControl>("H" + heroId, Vector3.Zero);
        hero.fightData = new HeroData(SideType.Left, heroId);
        army.AddFighter(hero);
        hero.Transform.Position = Vector3.Zero;
        return (hero, army);
    }
}
