using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Messaging;

namespace Client.Tests.Battle.Skills;

/// <summary>The skill manager's pass on a fake frame counter: pacing, cooldown signals, delayed commands and their pause.</summary>
public sealed class SkillPassTests : IDisposable
{
    private readonly BattleFixture battle = new();
    private readonly SkillManager skills = SkillManager.Instance;
    private int frame;

    public SkillPassTests() => skills.FrameCount = () => frame;

    public void Dispose() => battle.Dispose();

    // One pass every third frame, each advancing the timers by one frame's time: the tables' seconds are passes / 30.
    [Fact]
    public void APassRunsEveryThirdFrameAndAdvancesOneFrameTime()
    {
        Assert.Equal(1f / 30f, SkillManager.PassTimeStep);
        Assert.Equal(3, SkillManager.PassEvery);
        var record = new SkillDataV2 { skillId = 1, triggerCd = 1f };
        var rates = new List<float>();
        var events = new List<string>();
        record.startCDsignal = () => events.Add("start");
        record.duringCDsignal = rates.Add;
        record.endCDsignal = () => events.Add("end f" + frame);
        skills.AddSkillCd(null, record);
        Assert.True(record.isCD);

        for (frame = 1; frame <= 100; frame++)
        {
            skills.Update();
        }

        // 30 passes (frames 3 to 90) count the second down; the pass after the last one ends it.
        Assert.Equal(["start", "end f93"], events);
        Assert.Equal(30, rates.Count);
        Assert.Equal(29f / 30f, rates[0], 4);
        Assert.True(rates[^1] <= 1e-4f);
        Assert.False(record.isCD);
    }

    // The launch and title take a varying number of frames before the battle: the acting frames follow the battle's
    // start, so the same seed plays the same battle whichever frame it starts on.
    [Theory]
    [InlineData(0, new[] { 3, 6, 9 })]
    [InlineData(319, new[] { 319, 322, 325 })]
    [InlineData(320, new[] { 320, 323, 326 })]
    [InlineData(-2, new[] { 1, 4, 7 })]
    public void PassesCountFromTheFrameTheBattleStartsOn(int start, int[] acting)
    {
        frame = start;
        skills.Init();
        var passes = new List<int>();
        var record = new SkillDataV2 { skillId = 1, triggerCd = 10f, duringCDsignal = _ => passes.Add(frame) };
        skills.AddSkillCd(null, record);
        for (frame = Math.Max(start, 1); passes.Count < acting.Length; frame++)
        {
            skills.Update();
        }

        Assert.Equal(acting, passes);
    }

    [Theory]
    [InlineData(0f, 3)]     // a zero cooldown ends on the first pass without counting
    [InlineData(-1f, 3)]
    public void ACooldownOfNoLengthEndsOnTheFirstPass(float cd, int endFrame)
    {
        var record = new SkillDataV2 { skillId = 1, triggerCd = cd };
        var ended = 0;
        var counted = 0;
        record.endCDsignal = () => ended = frame;
        record.duringCDsignal = _ => counted++;
        skills.AddSkillCd(null, record);
        for (frame = 1; frame <= 6; frame++)
        {
            skills.Update();
        }

        Assert.Equal((endFrame, 0), (ended, counted));
    }

    [Fact]
    public void DelayedEntriesWaitThroughAPauseWhileCooldownsGoOn()
    {
        var listening = Messenger.ListenerCount(FixNotiConst.pause);
        var skill = new ISkill(null, null, new SkillDataV2 { skillId = 2 });
        var fired = new List<int>();
        var command = new AnimatorMgr.CommandInfo { command = "hurt" };
        skills.AddSkillEffect(0f, skill, command, (_, _) => fired.Add(frame));
        skills.AddSkillEffect(0.1f, skill, command, (_, _) => fired.Add(frame));
        var record = new SkillDataV2 { skillId = 3, triggerCd = 0.1f };
        skills.AddSkillCd(null, record);

        frame = 3;
        skills.Update();
        Messenger.Broadcast(FixNotiConst.pause);
        for (frame = 4; frame <= 30; frame++)
        {
            skills.Update();
        }

        Assert.Equal([3], fired);
        Assert.False(record.isCD);
        Messenger.Broadcast(FixNotiConst.resume);
        for (frame = 31; frame <= 60; frame++)
        {
            skills.Update();
        }

        // 0.1 s is three passes: one before the pause (frame 3), two after the resume (33 and 36).
        Assert.Equal([3, 36], fired);
        Assert.Empty(skills.curSkillEffectEntry);
        skills.Release();
        Assert.Equal(listening, Messenger.ListenerCount(FixNotiConst.pause));
    }

    [Fact]
    public void AFinishedSkillEndsOnceOnTheNextPassAndAThrowingOneLeavesThePassGoing()
    {
        var ends = new List<string>();
        var first = new NoneSkill(null, null, new SkillDataV2 { skillId = 4, skillName = "none" });
        first.beforeUse();
        first.finishSignal = s => ends.Add(s.SkillName);
        var thrower = new ThrowingSkill();
        skills.AddUseSkill(first);
        skills.AddUseSkill(thrower);

        frame = 3;
        skills.Update();
        frame = 6;
        skills.Update();

        Assert.Equal(["none"], ends);
        Assert.Equal([thrower], skills.curUseSkills);
        Assert.Contains(battle.Log.Errors, e => e.Contains("skill pass", StringComparison.Ordinal));
    }

    [Fact]
    public void AViewTypeWithoutAKindGivesASkillThatEndsOnTheNextPass()
    {
        var hero = BattleRig.Unit<HeroControl>("H", Vector3.Zero);
        hero.fightData = new HeroData(SideType.Left, 1001);
        ConfigActiveSkillViewPoolV2.Instance!._dataDic[10011].showtype = "mystery";
        var record = new HeroSkillDataV2(1, 10011, 1);
        ISkill? ended = null;

        var skill = skills.HeroUseActiveSkill(hero, record);
        skill.finishSignal = s => ended = s;
        frame = 3;
        skills.Update();

        Assert.IsType<NoneSkill>(skill);
        Assert.Same(skill, ended);
        Assert.Contains(battle.Log.Errors, e => e.Contains("1001101", StringComparison.Ordinal) && e.Contains("mystery", StringComparison.Ordinal));
    }

    // An entry object serves again once its command ran and it left the list: a pause that reached it in between
    // must not hold the next command back (a new entry started during a pause runs).
    [Fact]
    public void AReusedEntryRunsItsOwnCommandAndIgnoresThePauseOfItsLastUse()
    {
        var skill = new ISkill(null, null, new SkillDataV2 { skillId = 2 });
        var command = new AnimatorMgr.CommandInfo { command = "hurt" };
        var fired = new List<string>();
        skills.AddSkillEffect(0f, skill, command, (_, _) => fired.Add("first f" + frame));
        var first = skills.curSkillEffectEntry[0];
        frame = 3;
        skills.Update();
        Messenger.Broadcast(FixNotiConst.pause);
        frame = 6;
        skills.Update();
        Assert.Empty(skills.curSkillEffectEntry);

        var other = new ISkill(null, null, new SkillDataV2 { skillId = 5 });
        skills.AddSkillEffect(0f, other, command, (s, _) => fired.Add("second " + s.curSkillData!.skillId + " f" + frame));
        Assert.Same(first, skills.curSkillEffectEntry[0]);
        frame = 9;
        skills.Update();
        Messenger.Broadcast(FixNotiConst.resume);

        Assert.Equal(["first f3", "second 5 f9"], fired);
        Assert.False(skills.HasPendingEntries(skill));
    }

    // A cooldown started on an ended one's object counts its own length for its own skill, and the pass still
    // walks the cooldowns from the newest.
    [Fact]
    public void AReusedCooldownCountsItsOwnSkillAndKeepsTheWalkOrder()
    {
        var heard = new List<string>();
        SkillDataV2 Record(int id, float cd)
        {
            var record = new SkillDataV2 { skillId = id, triggerCd = cd };
            record.duringCDsignal = _ => heard.Add(id + "@" + frame);
            record.endCDsignal = () => heard.Add(id + " end@" + frame);
            return record;
        }

        var longer = Record(1, 1f);
        var shorter = Record(2, 0.05f);
        skills.AddSkillCd(null, longer);
        skills.AddSkillCd(null, shorter);
        var ended = skills.curSkillCDEntrys[1];
        for (frame = 1; frame <= 9; frame++)
        {
            skills.Update();
        }

        var reused = skills.curSkillCDEntrys.Count;
        var next = Record(3, 0.1f);
        skills.AddSkillCd(null, next);
        heard.Clear();
        for (frame = 10; frame <= 12; frame++)
        {
            skills.Update();
        }

        Assert.Equal(1, reused);
        Assert.Same(ended, skills.curSkillCDEntrys[1]);
        Assert.Equal(["3@12", "1@12"], heard);
        Assert.Equal(0.1f, skills.curSkillCDEntrys[1].cd);
        Assert.Same(next, skills.curSkillCDEntrys[1].skillData);
        Assert.True(next.isCD);
        Assert.False(shorter.isCD);
    }

    private sealed class ThrowingSkill : ISkill
    {
        public override void onUse() => throw new InvalidOperationException("broken kind");
    }
}
