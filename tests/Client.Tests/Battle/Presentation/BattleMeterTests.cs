using Client.Battle.Model;
using Client.Battle.Presentation;

namespace Client.Tests.Battle.Presentation;

public sealed class BattleMeterTests : IDisposable
{
    private readonly BattleFixture battle = new();

    public void Dispose() => battle.Dispose();

    // The meter counts from the numbers the battle queued, though the queue is cleared every frame; a dodged blow is
    // a dodge and not a hit; the time is game time from its start.
    [Fact]
    public void TheSummaryAtTheEndAgreesWithWhatTheBattleQueuedAndWhoIsLeft()
    {
        BattleMeter? meter = null;
        var run = FightRun.Play(7, afterEnd: 0, tamper: r => meter = BattleMeter.Start(r.Driver));
        var summary = meter!.Summary();

        var alive = run.Units.Where(u => u.fightData is { dqxl: > 0 }).ToList();
        int Left(SideType side) => alive.Count(u => (u.armyControlV2?.armyData?.sideType ?? u.fightData!.side_Type) == side);
        Assert.Equal(
            (run.Winner, Left(SideType.Left), Left(SideType.Right), run.Hits - run.Dodges, run.Crits, run.Dodges),
            (summary.Winner, summary.LeftSurvivors, summary.RightSurvivors, summary.Hits, summary.Criticals, summary.Dodges));
        Assert.Equal((run.Frames + 1) / 30f, summary.Seconds, 3);
        Assert.True(summary.Criticals > 0 && summary.Dodges > 0 && (summary.LeftSurvivors == 0) != (summary.RightSurvivors == 0));
        Assert.StartsWith("Result: " + run.Winner + " wins after ", summary.ResultLine(), StringComparison.Ordinal);
    }
}
