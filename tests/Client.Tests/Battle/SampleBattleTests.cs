using Client.Battle.Model;
using Client.Battle.Presentation;
using Xunit.Abstractions;

namespace Client.Tests.Battle;

/// <summary>The sample battle from "StartFight" to one side wiped out, headless, with a fixed seed.</summary>
public sealed class SampleBattleTests : IDisposable
{
    private readonly BattleFixture battle = new();
    private readonly ITestOutputHelper output;

    public SampleBattleTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => battle.Dispose();

    [Fact]
    public void PlaysToOneSideWipedOutEndsOnceAndRepeatsWithTheSeed()
    {
        var first = SampleBattleRun.Play(7);
        output.WriteLine(first.Summary());

        Assert.True(first.EndFrame > 0, "the level never ended");
        Assert.NotNull(first.Winner);
        Assert.Equal(1, first.EndEntries);
        Assert.Equal([1], first.EndArgs!);
        Assert.True(first.Hits > 0 && first.Crits > 0 && first.Dodges > 0);
        foreach (var unit in first.Units)
        {
            var won = (unit.armyControlV2?.armyData?.sideType ?? unit.fightData!.side_Type) == first.Winner;
            if (won && !unit.IsInDeadState)
            {
                Assert.Equal(nameof(NormalControlStateID.finishState), unit.fsm!.curStateName);
                Assert.Equal(AnimationClipNameEnum.win, unit.animatorMgr!.nameEnum);
            }
            else
            {
                Assert.Equal(NormalControl.DeadStateName, unit.fsm!.curStateName);
            }
        }

        Assert.All(first.Driver.sides[(int)(first.Winner == SideType.Left ? SideType.Right : SideType.Left)].allArmyList, _ => Assert.Fail("loser has armies"));

        var again = SampleBattleRun.Play(7);
        Assert.Equal(first.Summary(), again.Summary());
        Assert.Equal(first.StateHash(), again.StateHash());
    }
}
