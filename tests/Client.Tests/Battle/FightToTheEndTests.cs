/*
 * Plays the whole sample battle through FightRun and checks how it ends. One test runs the same
 * seed twice and compares the outcome; the other damages the input and expects the battle to
 * finish with one log line per problem. The BattleFixture has to exist before FightRun.Play is
 * called, as the run needs the sample tables and script, and it also collects the log.
 */
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using Xunit.Abstractions;

namespace Client.Tests.Battle;

/// <summary>The sample battle from "StartFight" to one side wiped out, headless, with a fixed seed.</summary>
public sealed class FightToTheEndTests : IDisposable
{
    private readonly BattleFixture battle = new();
    private readonly ITestOutputHelper output;

    public FightToTheEndTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => battle.Dispose();

    [Fact]
    public void PlaysToOneSideWipedOutEndsOnceAndRepeatsWithTheSeed()
    {
        var first = FightRun.Play(7);
        output.WriteLine(first.Summary());

        // EndFrame stays -1 if the run reaches its cap of 30 * 600 = 18000 frames first.
        Assert.True(first.EndFrame > 0, "the level never ended");
        Assert.NotNull(first.Winner);
        // The count is read 90 frames after the end, so a second entry into the end state would
        // show.
        Assert.Equal(1, first.EndEntries);
        Assert.Equal([1], first.EndArgs!);
        // A dodge also counts as a hit. All three must occur, or the comparison of the two runs
        // would prove less.
        Assert.True(first.Hits > 0 && first.Crits > 0 && first.Dodges > 0);
        foreach (var unit in first.Units)
        {
            // A unit without an army, or whose army has no data, is placed by the side in its own
            // fight data.
            var won = (unit.armyControlV2?.armyData?.sideType ?? unit.fightData!.side_Type) == first.Winner;
            if (won && !unit.IsInDeadState)
            {
                Assert.Equal(nameof(NormalControlStateID.finishState), unit.fsm!.curStateName);
                Assert.Equal(AnimationClipNameEnum.win, unit.animatorMgr!.nameEnum);
            }
            else
            {
                // This covers the losers and also the winner's fallen units.
                Assert.Equal(NormalControl.DeadStateName, unit.fsm!.curStateName);
            }
        }

        // Fails on the first element, so it passes only if the losing side has no armies left.
        Assert.All(first.Driver.sides[(int)(first.Winner == SideType.Left ? SideType.Right : SideType.Left)].allArmyList, _ => Assert.Fail("loser has armies"));

        var again = FightRun.Play(7);
        Assert.Equal(first.Summary(), again.Summary());
        // The summary holds only totals; the hash also compares each unit's state, HP and
        // position.
        Assert.Equal(first.StateHash(), again.StateHash());
    }

    [Fact]
    public void BadInputIsLoggedOnceAndTheBattleStillEnds()
    {
        var rows = StaticSkillAniationInfoDataPool.Instatnce.skillAnimationInfos;
        // The rows are saved before the removal because the pool is shared, and the finally block
        // puts them back for other tests.
        var removed = rows.FindAll(r => r.id == 1001);
        rows.RemoveAll(r => r.id == 1001);
        try
        {
            // The changes are made after the battle is built and before its first frame.
            var run = FightRun.Play(7, tamper: r =>
            {
                var hero = r.Units.Single(u => u.fightData is HeroData { heroId: 1002 });
                var soldier = r.Units.First(u => u is not HeroControl && u.Name.StartsWith(hero.armyControlV2!.Name, StringComparison.Ordinal));
                soldier.solider_Meta_Info = null;
                var stray = new SkillBuffEffectParamters { buffType = (BuffType)9999, continueTime = 5 };
                // The same unknown buff is added twice, yet only one line may be logged.
                BuffMgr.Instance.AddBuff(hero, stray);
                BuffMgr.Instance.AddBuff(hero, stray);
                // Holds two commands split by the star, an unknown one and a pause without a
                // number; each must give its own line.
                hero.animatorMgr!.handleTriggerAnimationCommandPatch(null, 0, "explodeEverything*pause:x");
            });

            Assert.True(run.EndFrame > 0, "the level never ended");
            Assert.Equal(1, run.EndEntries);
            // Warnings and errors are joined, so the checks do not depend on the level used.
            var lines = battle.Log.Warnings.Concat(battle.Log.Errors).ToList();
            Assert.True(lines.Count(l => l.Contains("hero 1001 has no clip sequence row", StringComparison.Ordinal)) == 1, "hero 1001 has no clip sequence row: " + string.Join(" | ", lines));
            Assert.True(lines.Count(l => l.Contains("has no profile entry", StringComparison.Ordinal)) == 1, "has no profile entry: " + string.Join(" | ", lines));
            Assert.True(lines.Count(l => l.Contains("buff 9999", StringComparison.Ordinal)) == 1, "buff 9999: " + string.Join(" | ", lines));
            Assert.True(lines.Count(l => l.Contains("explodeEverything", StringComparison.Ordinal)) == 1, "explodeEverything: " + string.Join(" | ", lines));
            Assert.True(lines.Count(l => l.Contains("pause needs a whole number", StringComparison.Ordinal)) == 1, "pause needs a whole number: " + string.Join(" | ", lines));
        }
        finally
        {
            rows.AddRange(removed);
        }
    }
}
