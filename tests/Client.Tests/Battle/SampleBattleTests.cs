/*
 * Plays the sample battle from end to end through SampleBattleRun and checks its outcome, its
 * repeatability, its staggered entrance and its handling of broken or pre-created armies. Each
 * test builds its own run, which spawns both sides in the constructor, then usually starts the
 * driver and steps frames. Tests that need altered data pass a hook that runs before the armies
 * spawn. Units are traced by name: an army is "row:column", its hero adds the hero id and a
 * soldier adds its index.
 */
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;
using Engine.Rendering;
using static Client.Tests.ScriptHost.ScriptSample;

namespace Client.Tests.Battle;

public sealed class SampleBattleTests
{
    [Fact]
    public void TheSampleBattleIsFoughtToOneEmptySideAndEndsTheLevelOnce()
    {
        using var run = new SampleBattleRun(seed: 7);
        var driver = run.Driver;
        Assert.Equal(["MotherShip_Left", "MotherShip_Right"], driver.motherShips.Select(s => s.Name));
        Assert.Equal(3, driver.sides[0].allArmyList.Count);
        Assert.Equal(3, driver.sides[1].allArmyList.Count);
        var armies = driver.allArmyControlList.ToArray();
        Assert.Equal(6, armies.Length);
        foreach (var army in armies)
        {
            Assert.NotNull(army.heroControl);
            Assert.StartsWith(army.Name + ":" + army.heroControl!.heroData.heroId + ":", army.heroControl.Name);
            Assert.All(army.soliderControlList, s => Assert.Equal(driver.soliderPool, s.Transform.Parent));
            // The combined list holds the hero as well as the soldiers, hence the one extra.
            Assert.Equal(army.nomalControlList.Count, army.soliderControlList.Count + 1);
        }

        var units = driver.normalList.Count;
        Assert.Equal(units, run.Totals.leftPlayers.Count + run.Totals.rightPlayers.Count);
        var destroyed = new List<ArmyControlV2>();
        // Subscribed before the driver starts, so that no destruction is missed.
        foreach (var army in driver.sides[1].allArmyList)
        {
            army.destroySignal.Add(destroyed.Add);
        }

        // A copy is needed because the live list is empty by the time the defenders are compared.
        var defenders = driver.sides[1].allArmyList.ToArray();
        driver.StartDriver();
        Assert.True(driver.motherShips.All(s => s.hasStartFight));
        // 30 * 120 is 3600 frames, or two minutes of battle at 30 frames a second.
        Assert.True(run.StepUntil(() => driver.sides[1].allArmyList.Count == 0, 30 * 120), "the defenders did not fall");

        // Compares in order, so the armies must fall in list order and each must signal exactly
        // once.
        Assert.Equal(defenders, destroyed);
        var shown = mPopEntryManagerV2.Instance.Entries.Select(e => e.Kind).ToHashSet();
        // The first set is the required part: these three kinds must have appeared, and others may
        // have too.
        Assert.Superset(new HashSet<PopEntryType> { PopEntryType.beNormalAttacked, PopEntryType.beSkillAttacked, PopEntryType.beSkillTreat }, shown);
        Assert.Equal(CurLevelState.end, HotCurLevelManager.curLevelState(run.Manager));
        Assert.Equal([1], SampleBattleRun.LastSwitchArgs(run.Manager));
        // Side sums start at one, so a side that has lost everything rests at 1 and not at 0.
        Assert.Equal(1f, run.Totals.rightCurHp, 0.05f); // running float sums of thousands
        Assert.All(defenders, a => Assert.All(a.GetComponentsInChildren<NormalControl>(), u => Assert.True(u.IsInDeadState)));

        // Bodies go through the dying list and leave it when they are gone.
        Assert.NotEmpty(driver.readyDeadNormalList);
        Assert.True(run.StepUntil(() => driver.readyDeadNormalList.Count == 0, 30 * 5));
        Assert.True(driver.normalList.TrueForAll(u => u.armyControlV2!.sideControl!.sideType == SideType.Left));

        // The attacker's side emptying afterwards asks for nothing more.
        ScriptRuntimeManager.Invoke(run.Manager, [Field("lastSwitchArgs", [null])]);
        run.Attacker.Striking = SideType.Right;
        // Iterates over a copy, since killing a unit can change the live list. The damage of a
        // million is far above the largest HP in the record.
        foreach (var unit in driver.normalList.ToArray())
        {
            unit.BeForceAttacked(1e6f, NormalControl.ForceSource.newBattleGuide);
        }

        // No frame is stepped since the blows, so the armies must leave the list within the call
        // itself.
        Assert.Empty(driver.sides[0].allArmyList);
        Assert.Null(SampleBattleRun.LastSwitchArgs(run.Manager));
        // Steps three frames with both sides empty; the result is ignored, so only an exception
        // could fail here.
        run.StepUntil(() => false, 3);
    }

    [Fact]
    public void TheSameSeedGivesTheSameBattleTwice()
    {
        // The first run is disposed before the second begins, so equal hashes also show that no
        // state left behind changes the outcome.
        Assert.Equal(Fight(11), Fight(11));

        static string Fight(int seed)
        {
            using var run = new SampleBattleRun(seed);
            run.Driver.StartDriver();
            run.StepUntil(() => false, 150);
            // Someone must have died within these 150 frames, otherwise two battles in which
            // little happened could match and prove nothing.
            Assert.NotEmpty(run.Driver.readyDeadNormalList);
            return run.StateHash();
        }
    }

    [Fact]
    public void TheStaggeredEntrancePlacesArmiesOnTheFixedStepThenReportsOnce()
    {
        using var run = new SampleBattleRun(seed: 3, staggered: true);

        // The whole entrance takes over two seconds: nobody strikes meanwhile, so every army is still there at the end.
        run.Attacker.Driver = null;
        Assert.Empty(run.Driver.allArmyControlList);
        run.Fixture.Host.StepFrames(1);
        // After a single frame some armies must still be missing, which tells this entrance from
        // the immediate one.
        Assert.True(run.Driver.allArmyControlList.Count < 6);
        Assert.True(run.StepUntil(() => run.Entered == 2, 150));
        Assert.Equal(6, run.Driver.allArmyControlList.Count);
        // Another second of frames would expose a completion callback that fires again.
        run.StepUntil(() => false, 30);
        Assert.Equal(2, run.Entered);
        Assert.Null(SceneObject.FindObjectOfType<WarmFightAnimationLogicMgr>());

        // Each army got its entrance effect, which ends by itself: the earlier ones are gone, the last one still shows.
        Assert.Empty(run.Fixture.Log.Errors);
        // The last defender is the latest to enter, so its effect is the one still running; two
        // more seconds must clear it.
        Assert.NotNull(run.Driver.sides[1].allArmyList[^1].Transform.Find("jiniangdengchang(Clone)"));
        run.StepUntil(() => false, 60);
        Assert.DoesNotContain(run.Driver.allArmyControlList, a => a.Transform.Find("jiniangdengchang(Clone)") is not null);
    }

    // What is broken in the record or the content -> the text the one error line names.
    [Theory]
    [InlineData("hero record", "no hero for army index")]
    [InlineData("soldier records", "no soldiers for army index")]
    [InlineData("soldier template", "no soldier template for troop")]
    [InlineData("hero object", "gave no hero object for hero")]
    public void AnArmyThatCannotBeBuiltIsLeftOutWithOneErrorLine(string broken, string expected)
    {
        // Break runs inside the constructor, after the record is loaded and before the armies
        // spawn.
        using var run = new SampleBattleRun(seed: 5, beforeSpawn: () => Break(broken));
        var left = run.Driver.sides[0].allArmyList;
        Assert.Equal(2, left.Count);
        Assert.Equal(3, run.Driver.sides[1].allArmyList.Count);
        Assert.Equal(5, run.Driver.allArmyControlList.Count);
        // The same left army that Break damages; its name is built from its cell to find its log
        // line and its units.
        var broke = GlobalShareFightData.Instance.leftArmyData[1];
        var name = SideControl.ArmyName(broke.init_rowIndex, broke.init_columnIndex);
        var lines = run.Fixture.Log.Errors.Where(e => e.Contains("army " + name, StringComparison.Ordinal)).ToArray();
        Assert.Single(lines);
        Assert.Contains(expected, lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain(run.Driver.normalList, u => u.Name.StartsWith(name + ":", StringComparison.Ordinal));
        // Searches the whole scene and not just the driver's list, so units of a half-built army
        // must not linger either.
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<NormalControl>(), u => u.Name.StartsWith(name + ":", StringComparison.Ordinal));

        // The battle still runs.
        run.Driver.StartDriver();
        run.StepUntil(() => false, 10);
        // A null here means the level was not asked to switch, so leaving out one army does not
        // count as a defeat.
        Assert.Null(SampleBattleRun.LastSwitchArgs(run.Manager));
    }

    [Fact]
    public void PreloadCallsWithWrongArgumentsAreOneErrorLineAndNoObject()
    {
        using var run = new SampleBattleRun(seed: 5);
        var before = run.Driver.allArmyControlList.Count;
        // Five bad calls follow: a string in place of a number, a missing argument, an unusable
        // cell, and a hero and a soldier for an army that does not exist. Each must return null
        // and log one line.
        Assert.Null(SideControl.PreSpawnArmyControlV2([SideType.Left, "1", 2]));
        Assert.Null(SideControl.PreSpawnArmyControlV2([SideType.Left, 1]));
        Assert.Null(SideControl.PreSpawnArmyControlV2([SideType.Left, 7, 3]));
        Assert.Null(ArmyControlV2.PreCreateHeroControl([SideType.Left, 9, 9, 1001]));
        Assert.Null(ArmyControlV2.PreCreateSolider([SideType.Right, 9, 9, 0]));
        Assert.Equal(5, run.Fixture.Log.Errors.Count);
        Assert.Equal(before, run.Driver.allArmyControlList.Count);

        // Cell (1,3) is free in the sample record, so this army is new and its soldier can then be
        // created by the same cell.
        var army = SideControl.PreSpawnArmyControlV2([SideType.Left, 1, 3])!;
        Assert.Equal("1:3", army.Name);
        var soldier = ArmyControlV2.PreCreateSolider([SideType.Left, 1, 3, 0, 101])!;
        Assert.Equal("1:3:0", soldier.Name);
        Assert.Equal(run.Driver.soliderPool, soldier.Transform.Parent);
        // The army exists this time and only the troop is unknown, so the error must name the
        // template.
        Assert.Null(ArmyControlV2.PreCreateSolider([SideType.Left, 1, 3, 1, 999]));
        Assert.Contains("no soldier template for troop 999", run.Fixture.Log.Errors[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void PreCreatedArmiesAndSoldiersAreTakenBySetUp()
    {
        // Both variables are assigned by the hook while the run is being constructed, so they are
        // set by the first assertion.
        ArmyControlV2? army = null;
        NormalControl? soldier = null;
        using var run = new SampleBattleRun(seed: 5, beforeSpawn: () =>
        {
            var data = GlobalShareFightData.Instance.leftArmyData[0];
            army = SideControl.PreSpawnArmyControlV2([SideType.Left, data.init_rowIndex, data.init_columnIndex]);
            // Uses the troop of the army's first soldier record, so that the prepared soldier
            // matches the one set-up will look for.
            var troop = GlobalShareFightData.Instance.leftSoliders[data.index][0].bingzhongId;
            soldier = ArmyControlV2.PreCreateSolider([SideType.Left, data.init_rowIndex, data.init_columnIndex, 0, troop]);
        });

        Assert.Same(army, run.Driver.sides[0].allArmyList[0]);
        // Still three armies: the prepared one was reused and not joined by a duplicate.
        Assert.Equal(3, run.Driver.sides[0].allArmyList.Count);
        Assert.Same(soldier, army!.soliderControlList[0]);
        Assert.Single(army.soliderControlList, s => s.Name == army.Name + ":0");
        // The soldier must hold the record's own data object, not merely equal values.
        Assert.Same(GlobalShareFightData.Instance.leftSoliders[army.armyData!.index][0], soldier!.fightData);
        Assert.Empty(run.Fixture.Log.Errors);
    }

    /// <summary>
    /// Damages the second left army only. Heroes and soldiers are looked up by the army's index,
    /// not by its place in the list.
    /// </summary>
    private static void Break(string what)
    {
        var shared = GlobalShareFightData.Instance;
        var index = shared.leftArmyData[1].index;
        switch (what)
        {
            case "hero record":
                shared.leftHeros.Remove(index);
                break;
            case "soldier records":
                shared.leftSoliders.Remove(index);
                break;
            case "soldier template":
                // The entry stays in the pool with a null template, so the key is found but there
                // is nothing to copy.
                CurLevelResPool.Instance.soliderPool![0][shared.leftSoliders[index][0].bingzhongId] = null;
                break;
            // Reached by "hero object", but a mistyped case name would land here as well.
            default:
                // A hero with a table row and no model.
                shared.leftHeros[index] = new HeroData(SideType.Left, 1007);
                break;
        }
    }
}
