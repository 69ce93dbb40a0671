/*
 * Plays the summon skill through a built battle, from the tap to the fighting army. The
 * constructor serves the content, runs the level script, builds the scene and announces the fight,
 * in that order, then waits until the camera accepts taps. Tests choose a skill on the left ship
 * with Select and fire it with Tap, or call the background's handler directly when a refusal is
 * wanted. Time moves only through Step, which counts 30 frames to a second.
 */
using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;
using Engine.Rendering;
using static Client.Tests.ScriptHost.ScriptSample;

namespace Client.Tests.Battle.Skills;

/// <summary>The sample battle on its camera rig: a scripted tap on the field casts the left ship's summon skill.</summary>
public sealed class SummonSkillTests : IDisposable
{
    private readonly BattleFixture fixture = new();
    private readonly ArmyManager driver;
    private readonly CurLevelStateManagerV2 flow;

    /// <summary>
    /// The closing wait is 150 frames or 5 s, longer than the 4.1 s that the camera's delay and
    /// tween take together.
    /// </summary>
    public SummonSkillTests()
    {
        BattleContent.Serve();
        ScriptRuntimeManager.Invoke(FightRun.LevelManager, [Method("Begin")]);
        var setup = new GlobalShareFightData();
        setup.InitFightData(BattleFixture.SampleRecord());
        driver = BattleSceneBuilder.Build(setup, 4);
        flow = CurLevelStateManagerV2.Instance!;
        fixture.Host.StepFrames(1);
        Messenger.Broadcast(FixNotiConst.Fight_StartFight);

        // Taps wait for the camera's start tween (1.6 s delay, 2.5 s long).
        Step(5 * 30);
    }

    private MotherShipData Ship => driver.motherShips[0].motherShipData!;

    public void Dispose()
    {
        // The battle is closed while the fixture it was built on still exists.
        BattleSceneBuilder.Close(driver);
        fixture.Dispose();
    }

    [Fact]
    public void ATapCastsTheSummonAndTheArmyEntersUnitByUnitThenFights()
    {
        var skill = Select(10803);
        var armiesBefore = driver.sides[0].allArmyList.Count;
        var told = new List<ArmyControlV2>();
        // Both sides report into one list, so the single entry expected below also shows that the
        // enemy side got no army.
        driver.sides[1].newArmySpwanByZhaoHuanSkillSignal.Add(told.Add);
        driver.sides[0].newArmySpwanByZhaoHuanSkillSignal.Add(told.Add);
        // Read after Select, which fills the morale to its limit, and before the tap that spends
        // it.
        var morale = Ship.curMorale;
        var point = mMapModel.GetGridCell_Center_Position(10, 20);
        Tap(point);

        Assert.Null(Ship.curSelectMotherShipSkill);
        Assert.Equal(morale - skill.moralUse, Ship.curMorale, 3);
        var army = Assert.Single(told);
        Assert.EndsWith(" zhaohuan ", army.Name, StringComparison.Ordinal);
        Assert.Equal(armiesBefore + 1, driver.sides[0].allArmyList.Count);
        Assert.True(army.armyData!.isCreating);

        // Five hired gunners (the row's count), one after each spawn effect's delay (1 s).
        var counts = new List<int>();
        for (var i = 0; i < 6 * 30; i++)
        {
            // Records the army's size after each of 180 frames, enough for five units at one a
            // second.
            Step(1);
            counts.Add(army.nomalControlList.Count);
        }

        // Missing built-in resources are tolerated here; every other logged error fails the test.
        Assert.DoesNotContain(fixture.Log.Errors, e => !e.StartsWith("Built-in resource not found", StringComparison.Ordinal));
        // Distinct keeps the order of first appearance, so this shows the size growing from 1 to 5
        // without skipping a number.
        Assert.Equal([1, 2, 3, 4, 5], counts.Distinct().Where(c => c > 0));
        for (var n = 2; n <= 5; n++)
        {
            // IndexOf gives the first frame with n units. One second is 30 frames, and the range
            // leaves room for a few frames either way.
            Assert.InRange(counts.IndexOf(n) - counts.IndexOf(n - 1), 28, 33);
        }

        Assert.All(army.nomalControlList, u => Assert.IsType<ZhaoHuanControl>(u));
        Assert.All(army.nomalControlList, u => Assert.True(u.isFacingRight));

        // Level 3: hp is P0 + 2 × G0 (1400 + 2 × 100), atk adds the ship's atk × 0.12.
        var unit = (ZhaoHuanControl)army.nomalControlList[0];
        Assert.Equal(1600f, unit.fightData!.GetProp<float>(FightProp.hpLimit)!.Value);
        // Level 3 is two steps above the first: 210 + 2 × 14 = 238, before the ship's share is
        // added.
        Assert.Equal(210f + (2f * 14f) + (Ship.GetProp<float>(FightProp.atk)!.Value * 0.12f), unit.fightData.GetProp<float>(FightProp.atk)!.Value, 2);

        // The skill ends after the last unit, the army is released and fights; survival counts down (25 + 2 × 1 s).
        Step(30);
        Assert.False(army.armyData.isCreating);
        Assert.NotEqual(ArmyStateID.none, army.curStateID);
        Assert.Equal(27f, unit.survivalTime);
        Assert.True(TimerScheduler.Default.IsActive(unit.survivalTimer));

        // Within two seconds of its release its units set off towards the enemy.
        Step(60);
        // One unit that has left its idle states is enough; a unit without a state machine doesn't
        // count.
        Assert.Contains(army.nomalControlList, u => u.fsm?.curStateName is not (null or "" or "noneState" or "idleState"));
    }

    [Fact]
    public void ASecondSummonByTheReusedSkillObjectBringsItsWholeArmyThroughTheSameProxy()
    {
        var armies = new List<ArmyControlV2>();
        driver.sides[0].newArmySpwanByZhaoHuanSkillSignal.Add(armies.Add);
        var most = new Dictionary<ArmyControlV2, int>();
        var skills = SkillManager.Instance;

        // Casts once and steps until the manager drops the skill, for at most 210 frames or 7 s.
        // The check after the loop tells a finished cast from one that ran out of time.
        zhaohuan_Skill Summon(Vector2 at)
        {
            Select(10803);
            Tap(at);
            var cast = Assert.Single(skills.curUseSkills.OfType<zhaohuan_Skill>());
            for (var i = 0; i < 7 * 30 && skills.curUseSkills.Contains(cast); i++)
            {
                Step(1);
                foreach (var army in armies)
                {
                    // Keeps the largest size each army has reached, so units lost before the test
                    // ends don't spoil the count of five.
                    most[army] = Math.Max(most.GetValueOrDefault(army), army.nomalControlList.Count);
                }
            }

            Assert.DoesNotContain(cast, skills.curUseSkills);
            return cast;
        }

        var first = Summon(mMapModel.GetGridCell_Center_Position(10, 20));
        var proxy = first.invoker;
        var second = Summon(mMapModel.GetGridCell_Center_Position(12, 20));

        // Same skill object and same proxy for both casts, yet two armies: nothing the first
        // summon counted may cut the second one short.
        Assert.Same(first, second);
        Assert.Same(proxy, second.invoker);
        Assert.Equal(2, armies.Count);
        Assert.Equal([5, 5], armies.Select(a => most[a]));
        Assert.All(armies, a => Assert.False(a.armyData!.isCreating));
    }

    // A tap that is refused -> the log line, and nothing cast.
    [Theory]
    [InlineData("outside", "超出范围 !?")]
    [InlineData("morale", "士气值是否不足 !?")]
    [InlineData("cooldown", "当前 选择 母舰技能 正在CD ing")]
    [InlineData("far", null)]
    public void ARefusedTapCastsNothing(string fault, string? line)
    {
        var skill = Select(10803);
        var point = mMapModel.GetGridCell_Center_Position(10, 20);
        var background = BgControl.current!;
        // Each case breaks one condition and leaves the others as a successful tap needs them. For
        // "far", the point lies 10.5 units from the checked position, just past the limit of 10.
        switch (fault)
        {
            case "outside":
                point = mMapModel.GetGridCell_LeftBottom_Position(0, 0) - new Vector2(6f, 3f);
                break;
            case "morale":
                Ship.curMorale = skill.moralUse - 1f;
                break;
            case "cooldown":
                skill.isCD = true;
                break;
            case "far":
                background.needCheckPos = true;
                background.rightPos = point + new Vector2(10.5f, 0f);
                break;
        }

        var casts = 0;
        Messenger.AddListener<Vector2, SkillDataV2>(FixNotiConst.motherShipStartUseSkill, (_, _) => casts++);
        // Calls the handler itself, so the camera and the input play no part in the refusal.
        background.UseCurSelectMotherShipSkill(point);
        Step(40);
        Assert.Equal(0, casts);
        // A refusal leaves the skill selected, whereas a cast clears the selection.
        Assert.Same(skill, Ship.curSelectMotherShipSkill);
        Assert.DoesNotContain(driver.sides[0].allArmyList, a => a.Name.Contains("zhaohuan", StringComparison.Ordinal));
        if (line is not null)
        {
            Assert.Single(fixture.Log.Infos, l => l == line);
        }

        // 10 units from the checked point is still accepted.
        if (fault == "far")
        {
            // Only the distance changes, so this single cast shows that the limit itself is
            // included and that nothing else was blocking the tap.
            background.rightPos = point + new Vector2(10f, 0f);
            background.UseCurSelectMotherShipSkill(point);
            Assert.Equal(1, casts);
        }
    }

    private MotherShipSkillDataV2 Select(int skillId)
    {
        // The last two digits of the id are the level: 10803 becomes the first-level id 10801 with
        // level 3.
        var skill = new MotherShipSkillDataV2(0, skillId - (skillId % 100) + 1, skillId % 100);
        // Filled on each call, so a second summon in the same test isn't refused for the morale
        // spent on the first.
        Ship.curMorale = Ship.curMoralLimit;
        Ship.SetCurMotherShipSkill(skill);
        return skill;
    }

    // A press and release on the field at a world point, through the battle camera.
    private void Tap(Vector2 world)
    {
        // Goes from the world point to the screen through the main camera, so the game has to turn
        // the click back into a field position by itself.
        var screen = Camera.Main!.WorldToScreenPoint(new Vector3(world, 0f));
        fixture.Host.Input.Click(new Vector2(screen.X, screen.Y));
        // The click takes effect only as frames run, so a few are stepped before the caller looks
        // at the result.
        Step(3);
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // The host frame comes first and the level flow is updated by hand after it; stepping
            // the host alone would leave the flow standing still.
            fixture.Host.StepFrames(1);
            flow.Update();
        }
    }
}
