/*
 * Checks how the command text of animation events is parsed, and how the hero and soldier drivers
 * act on it: strikes, skill commands, pauses and clip completion. Hero and Soldier build a unit
 * with a driver and a clip library and step one frame so that both have started. Tests then either
 * hand a command text straight to the driver or let a clip play, and count the callbacks that come
 * back. '*' separates commands and ':' separates a command from its arguments.
 */
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Animation;
using Engine.Messaging;

namespace Client.Tests.Battle.Presentation;

/// <summary>The animation-event command language and the drivers that run it.</summary>
public sealed class CommandLanguageTests : IDisposable
{
    private readonly BattleFixture battle = new();

    public void Dispose() => battle.Dispose();

    /// <summary>
    /// Each command is written back as name(arguments), so the number of commands shows too: null
    /// and empty text give none at all, while "a*" gives two, the second with an empty name.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("normalAttack", "normalAttack()")]
    [InlineData("hurt:1:0.5*normalAttack", "hurt(1,0.5) normalAttack()")]
    [InlineData("p_music:skill:boom", "p_music(skill,boom)")]
    [InlineData("a::b", "a(,b)")]                      // nothing dropped
    [InlineData("a*", "a() ()")]                       // a trailing '*' gives an empty last command
    [InlineData(" a : b ", " a ( b )")]                // nothing trimmed
    [InlineData("*:", "() ()")]
    public void ParsesEveryForm(string? text, string expected) =>
        Assert.Equal(expected, string.Join(' ', AnimatorMgr.event_ParseAnimationSystemCommand(text)
            .Select(c => c.command + "(" + string.Join(',', c.content) + ")")));

    /// <summary>
    /// The columns after the text are the expected strikes, the first argument of the spark command
    /// passed with the strike (null for no list), the names passed to the skill, and the unknown
    /// commands logged. In " hurt:1*-1*hurt,treat*normalAttack" the first three are unknown, the
    /// first only because of its leading space, and the strike still happens.
    /// </summary>
    [Theory]
    [InlineData("normalAttack*trigger_jinzhan_baodian_effect:spark", 1, "spark", "", 0)]
    [InlineData("trigger_jinzhan_baodian_effect:spark*normalAttack", 1, "spark", "", 0)]
    [InlineData("hurt:1*normalAttack*tsfx:a", 1, null, "hurt tsfx", 0)]     // strike first, skill commands after the loop
    [InlineData("hurt:1*zp:x", 0, null, "hurt zp", 0)]
    [InlineData("explode*normalAttack", 1, null, "", 1)]                      // an unknown command is only logged
    [InlineData(" hurt:1*-1*hurt,treat*normalAttack", 1, null, "", 3)]        // effect kinds count only as written
    [InlineData("NormalAttackFinish", 0, null, "", 1)]                        // a soldier's event name means nothing to a hero
    public void EventCommandsRunInOrder(string text, int strikes, string? spark, string skill, int unknown)
    {
        var (hero, driver) = Hero();
        var calls = new List<object?[]>();

        // The spark list is the driver's own, valid for the call only: copy it as the call sees it.
        hero.attackFunction = args =>
        {
            // Clone copies the array but not the list in slot 3, so that list is copied on its
            // own; without this the asserts would read it after the call, when it is no longer
            // valid.
            var copy = (object?[])args.Clone();
            copy[3] = (args[3] as List<AnimatorMgr.CommandInfo>)?.ToList();
            calls.Add(copy);
        };
        var signals = 0;
        hero.attaskSignal = _ => signals++;
        var recorder = new SkillRecorder();
        driver.curUseSkill = recorder;
        using var log = new Foundation.LogCapture();

        // The handler is called directly, without a clip, so only the text decides what happens.
        driver.handleTriggerAnimationCommandPatch(null, 0, text);

        Assert.Equal(strikes, calls.Count);
        // Each strike raises both callbacks, so the two counts have to agree.
        Assert.Equal(strikes, signals);
        if (strikes > 0)
        {
            Assert.Same(hero, calls[0][0]);
            var commands = calls[0][3] as List<AnimatorMgr.CommandInfo>;
            // A strike without a spark passes no list in slot 3, not an empty one.
            Assert.Equal(spark, commands is null ? null : Assert.Single(commands).content[0]);
        }

        Assert.Equal(skill, string.Join(' ', recorder.Lists.SelectMany(l => l).Select(c => c.command)));
        // The skill gets its commands in one call: "hurt" and "tsfx" on either side of a strike
        // arrive as a single list.
        Assert.True(recorder.Lists.Count <= 1);
        Assert.Equal(unknown, log.Errors.Count(e => e.Contains("unknown animation command", StringComparison.Ordinal)));
    }

    [Fact]
    public void PauseHighlightsHeroesOnlyAndResumesAfterItsFrames()
    {
        var (hero, driver) = Hero();
        var resumes = 0;
        Action onResume = () => resumes++;
        Messenger.AddListener(FixNotiConst.resume, onResume);
        try
        {
            driver.handleTriggerAnimationCommandPatch(null, 0, "pause:15");
            Assert.True(hero.isPauseLight);
            // 15 frames at 30 a second are 0.5 s: nothing has resumed at 0.45 s, and the next step
            // reaches 0.55 s.
            battle.Host.Step(0.45f);
            Assert.Equal(0, resumes);
            battle.Host.Step(0.1f);
            Assert.Equal(1, resumes);
            Assert.False(hero.isPauseLight);

            using var log = new Foundation.LogCapture();
            // A frame count has to be a whole number; 1.5 is logged once and starts no pause.
            driver.handleTriggerAnimationCommandPatch(null, 0, "pause:1.5");
            Assert.False(hero.isPauseLight);
            Assert.Single(log.Errors);

            var soldier = Soldier();
            soldier.animatorMgr!.handleTriggerAnimationCommandPatch(null, 0, "pause:15");
            battle.Host.Step(1f);
            // Still the one resume from the hero: the same command on a soldier started no pause
            // that could end.
            Assert.Equal(1, resumes);
        }
        finally
        {
            // The messenger is shared by the whole process, so the listener must go even when an
            // assert fails.
            Messenger.RemoveListener(FixNotiConst.resume, onResume);
        }
    }

    [Fact]
    public void SameClipIsNotRestartedAndOnlyTheCurrentClipCompletes()
    {
        var (hero, driver) = Hero();
        var done = new List<string>();
        driver.SetAnimationClip(AnimationClipNameEnum.normalAttack, (_, _, _) => done.Add("first"), ["jinZhan_normalAttackattack1"]);
        battle.Host.Step(0.2f);
        driver.SetAnimationClip(AnimationClipNameEnum.normalAttack, (_, _, _) => done.Add("second"), ["jinZhan_normalAttackattack1"]);
        // The time is still 0.2, so asking for the clip that is already playing neither rewinds it
        // nor replaces its callback: only "first" is reported when it ends.
        Assert.Equal(0.2f, driver.Player!.CurrentTime, 0.001f);
        battle.Host.Step(0.5f);
        Assert.Equal(["first"], done);

        driver.SetAnimationClip(AnimationClipNameEnum.normalAttack, (_, _, _) => done.Add("third"), ["jinZhan_normalAttackattack2"]);
        battle.Host.Step(0.1f);
        driver.SetAnimationClip(AnimationClipNameEnum.stand, (_, _, _) => done.Add("stand"), null);
        battle.Host.Step(2f);
        Assert.Equal(["first"], done);                  // the replaced clip stays silent; a looping stand never completes
        Assert.Equal("stand", driver.clipName);
        _ = hero;
    }

    [Fact]
    public void SoldierEventsStrikeAndFinishTheCurrentClip()
    {
        var soldier = Soldier();
        var strikes = 0;
        soldier.attackFunction = _ => strikes++;
        var finished = 0;
        soldier.animatorMgr!.SetAnimationClip(AnimationClipNameEnum.normalAttack, (_, _, _) => finished++, ["jinZhan_normalAttack"]);

        battle.Host.Step(UnitClipLibrary.StrikeTime + 0.01f);
        Assert.Equal((1, 0), (strikes, finished));
        // StrikeTime and AttackLength together go past the end of the clip and would reach a
        // second strike if it began again, so a strike count of 1 also shows that it plays once.
        battle.Host.Step(UnitClipLibrary.AttackLength);
        Assert.Equal((1, 1), (strikes, finished));

        soldier.animatorMgr.SetAnimationClip(AnimationClipNameEnum.dead, (_, _, _) => finished++, []);
        // No clip name is given here, so the driver picks one itself; only the start of its name
        // is fixed.
        Assert.StartsWith("dead", soldier.animatorMgr.clipName, StringComparison.Ordinal);
        battle.Host.Step(UnitClipLibrary.DeadLength + 0.01f);
        Assert.Equal(2, finished);
    }

    private (HeroControl Hero, AnimatorMgr Driver) Hero()
    {
        var hero = BattleRig.Unit<HeroControl>("0:0:1001:Hero", System.Numerics.Vector3.Zero);
        var driver = UnitAnimationRig.Attach(hero, UnitClipLibrary.Hero(true));
        battle.Host.StepFrames(1);
        return (hero, driver);
    }

    private NormalControl Soldier()
    {
        var soldier = BattleRig.Unit<NormalControl>("0:0:0", System.Numerics.Vector3.Zero);
        UnitAnimationRig.Attach(soldier, UnitClipLibrary.Troop(false, true));
        battle.Host.StepFrames(1);
        return soldier;
    }

    /// <summary>
    /// Stands in for the hero's current skill and keeps one entry per call, so a test can check how
    /// many calls came as well as what they held. ISkill is a class despite its name, hence the
    /// override.
    /// </summary>
    private sealed class SkillRecorder : ISkill
    {
        public List<List<AnimatorMgr.CommandInfo>> Lists { get; } = [];

        public override void InvokeSkillCommand(List<AnimatorMgr.CommandInfo> commands) => Lists.Add(commands);
    }
}
