/*
 * Checks which grid cell an attacker is given to strike from, and how the queue hands such cells
 * out. The first test calls GetAttackNodeV4 directly with cells written as "row,col". The others
 * file requests with AttackNodeAssginManager and step frames, because the answers arrive later
 * through the result object that the request returned. A unit's curEnemy has to be set before its
 * request, or the answer is a finished result without a cell.
 */
using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Skills;
using Engine.Core;
using Engine.Headless;

namespace Client.Tests.Battle.Behaviour;

public sealed class AttackCellTests
{
    /// <summary>
    /// For ai 0 the first choice is two columns from the target on the attacker's side: from column
    /// 20 to a target at 30 it is 28, from column 40 it is 32, and a shared column also gives 32.
    /// If that cell is taken, others around the target are tried until none is left. For ai 1 a
    /// range of 12 gives column 23, while a range of 0 or a shared column gives nothing. A cell
    /// kept from before wins unless another unit has taken it.
    /// </summary>
    [Theory]
    // ai, attacker cell, target cell, fire range, taken cells, the cell kept from before, expected answers
    [InlineData(0, "10,20", "10,30", 0f, "", "", "10,28")]
    [InlineData(0, "10,30", "10,30", 0f, "", "", "10,32")]
    [InlineData(0, "10,40", "10,30", 0f, "", "", "10,32")]
    [InlineData(0, "10,20", "10,30", 0f, "10,28", "", "10,32|11,28|9,32")]
    [InlineData(0, "10,20", "10,30", 0f, "10,28 10,32 11,28 9,32", "", "none")]
    [InlineData(0, "9,20", "10,30", 0f, "10,28", "", "10,32|9,28|11,32")]
    [InlineData(0, "5,0", "5,1", 0f, "", "", "5,3|4,3|none")]
    [InlineData(0, "10,29", "10,30", 0f, "", "10,29", "10,29")]
    [InlineData(0, "10,29", "10,30", 0f, "10,29", "10,29", "10,28")]
    [InlineData(1, "10,20", "10,30", 12f, "", "", "10,23")]
    [InlineData(1, "10,20", "10,30", 12f, "10,23", "", "9,23")]
    [InlineData(1, "10,30", "10,30", 12f, "", "", "none")]
    [InlineData(1, "10,20", "10,30", 0f, "", "", "none")]
    [InlineData(1, "10,24", "10,30", 12f, "", "11,24", "11,24")]
    [InlineData(2, "10,20", "10,30", 12f, "", "", "none")]
    public void MeleeAndRangedRules(int ai, string attackerAt, string targetAt, float range, string taken, string kept, string expected)
    {
        using var host = HeadlessHost.Start();
        SkillManager.Instance = new SkillManager();
        var grid = BehaviourRig.Grid();
        var target = BehaviourRig.Unit("target", At(targetAt));
        var attacker = BehaviourRig.Unit("attacker", At(attackerAt));
        var other = BehaviourRig.Unit("other", Vector3.Zero);
        // One other unit occupies all the listed cells, so they count as taken by somebody else
        // when the attacker asks.
        foreach (var cell in taken.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            grid.freshSelfArea(other, Cell(grid, cell), false);
        }

        var state = new AttackSoliderStateV4(attacker) { curAttackNode = kept.Length > 0 ? Cell(grid, kept) : null };
        var seen = new HashSet<string>();
        // Where several cells are allowed the choice may depend on the random seed, so twelve
        // seeds are tried and the different answers collected.
        for (var seed = 0; seed < 12; seed++)
        {
            SkillManager.Instance.SetSeed(seed);
            var answer = grid.GetAttackNodeV4(target, attacker, state, (AIType)ai, range);
            seen.Add(answer is null ? "none" : answer.row + "," + answer.col);
        }

        // The collected answers must lie within the expected set, but not every allowed cell has
        // to turn up. A cell outside the list fails.
        Assert.Subset(expected.Split('|').ToHashSet(), seen);
        if (ai == 1 && !seen.Contains("none"))
        {
            // Single throws if the seeds disagreed, so a ranged answer must not depend on chance.
            // The absolute x folds left and right together, and the cell must lie within 15
            // degrees of the target's row.
            var v = Cell(grid, seen.Single()).position - Cell(grid, targetAt).position;
            Assert.True(MathF.Abs(MathF.Atan2(v.Y, MathF.Abs(v.X))) <= 15f * MathF.PI / 180f);
        }
    }

    [Fact]
    public void FiveAnswersAFrameInQueueOrderAndGoneOwnersStayUnanswered()
    {
        using var host = HeadlessHost.Start();
        BehaviourRig.Grid();
        var queue = AttackNodeAssginManager.Instance;
        var target = BehaviourRig.Unit("target", At("10,30"));
        var results = new List<AssginAttackNodeResult>();
        for (var i = 0; i < 7; i++)
        {
            var unit = BehaviourRig.Unit("u" + i, At("10," + (20 - i)));
            unit.curEnemy = target;
            results.Add(queue.Request_AssginAttackNode(unit, new AttackSoliderStateV4(unit)));
        }

        // The owner is destroyed while its request waits. That request must stay unfinished,
        // unlike the one from a living unit without an enemy, which finishes with a null cell.
        var gone = BehaviourRig.Unit("gone", At("3,3"));
        gone.curEnemy = target;
        var goneResult = queue.Request_AssginAttackNode(gone, new AttackSoliderStateV4(gone));
        EngineObject.Destroy(gone.SceneObject);
        var noTarget = BehaviourRig.Unit("lonely", At("3,3"));
        var noTargetResult = queue.Request_AssginAttackNode(noTarget, new AttackSoliderStateV4(noTarget));

        host.StepFrames(1);
        // Nine requests wait and a frame answers five, so u0 to u4 are done after the first frame
        // and u5 and u6 follow in the second.
        Assert.Equal([true, true, true, true, true, false, false], results.Select(r => r.isFinish));
        Assert.Equal(28, results[0].attackNode!.col);
        host.StepFrames(1);
        Assert.All(results, r => Assert.True(r.isFinish));
        Assert.False(goneResult.isFinish);
        Assert.True(noTargetResult.isFinish);
        Assert.Null(noTargetResult.attackNode);
    }

    [Fact]
    public void AQueueMadeAsleepRunsOnlyOnceItsFirstUseWakesIt()
    {
        using var host = HeadlessHost.Start();
        BehaviourRig.Grid();
        var asleep = AttackNodeAssginManager.MakeAsleep(4);
        BattleSession.Current.AttackNodes = asleep;
        var target = BehaviourRig.Unit("target", At("10,30"));
        var asker = BehaviourRig.Unit("asker", At("10,20"));
        asker.curEnemy = target;
        // Asking through the object itself does not wake the queue, so two frames pass without an
        // answer. Reading Instance below wakes this same object, and the next frame answers the
        // early request.
        var early = asleep.Request_AssginAttackNode(asker, new AttackSoliderStateV4(asker));
        host.StepFrames(2);
        Assert.False(early.isFinish);

        Assert.Same(asleep, AttackNodeAssginManager.Instance);
        host.StepFrames(1);
        Assert.True(early.isFinish);
    }

    [Fact]
    public void ARepeatedRequestIsNotAnsweredByTheStaleOneStillQueued()
    {
        using var host = HeadlessHost.Start();
        BehaviourRig.Grid();
        var queue = AttackNodeAssginManager.Instance;
        var target = BehaviourRig.Unit("target", At("10,30"));
        var asker = BehaviourRig.Unit("asker", At("10,20"));
        asker.curEnemy = target;
        var state = new AttackSoliderStateV4(asker);
        var stale = queue.Request_AssginAttackNode(asker, state);
        // Four other requests and the stale one make up the five answers of a frame, so the
        // repeated request is sixth and has to wait for the second frame.
        for (var i = 0; i < 4; i++)
        {
            var other = BehaviourRig.Unit("u" + i, At("12," + (20 - i)));
            other.curEnemy = target;
            queue.Request_AssginAttackNode(other, new AttackSoliderStateV4(other));
        }

        // The state asks again (it left and re-entered the attack state) while its first request waits.
        var fresh = queue.Request_AssginAttackNode(asker, state);
        host.StepFrames(1);
        Assert.False(fresh.isFinish);
        Assert.Null(fresh.attackNode);
        host.StepFrames(1);
        Assert.True(fresh.isFinish);
        Assert.NotNull(fresh.attackNode);
        // Both requests of one state share a single result object. An answer to the stale request
        // would therefore show up in the fresh one, which the checks after the first frame rule
        // out.
        Assert.Same(stale, fresh);
    }

    /// <summary>
    /// Turns "row,col" into the world position of that cell's centre at z = 0, so "10,30" means row
    /// 10, column 30.
    /// </summary>
    private static Vector3 At(string cell)
    {
        var p = mMapModel.GetGridCell_Center_Position(Row(cell), Col(cell));
        return new Vector3(p, 0f);
    }

    private static mNode Cell(mMapModel grid, string cell) => grid.Node(Row(cell), Col(cell));

    private static int Row(string cell) => int.Parse(cell.Split(',')[0], System.Globalization.CultureInfo.InvariantCulture);

    private static int Col(string cell) => int.Parse(cell.Split(',')[1], System.Globalization.CultureInfo.InvariantCulture);
}
