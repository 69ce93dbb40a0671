/*
 * Checks the rhythm in which armies enter a battle and when the finish callback runs. One test
 * reads the cumulative delay table directly; the other plays a whole entrance frame by frame on a
 * BattleFixture. Since the records have no heroes, an entrance shows only as a "left out" line in
 * the error log, so the test compares the log count before and after each step.
 */
using Client.Battle.Model;
using Client.Battle.Presentation;
using Engine.Core;
using Engine.Timing;

namespace Client.Tests.Battle.Presentation;

public sealed class EntranceTests
{
    [Theory]
    [InlineData(-1, 0f)]
    [InlineData(0, 0f)]
    [InlineData(1, 0.3f)]
    [InlineData(2, 0.6f)]
    [InlineData(3, 0.8f)]
    [InlineData(4, 1.0f)]
    [InlineData(5, 1.1f)]
    [InlineData(6, 0f)]
    public void SpawnIntervalIsTheCumulativeRhythm(int index, float expected) =>
        Assert.Equal(expected, WarmFightAnimationLogicMgr.SpawnInterval(index), 4);

    // Countdown seconds (frames × fixed step) at which each army enters, and the finish one frame after the last.
    [Theory]
    // Steps that are exact binary fractions, so no countdown lands on 0 by rounding (an entrance waits for below 0).
    [InlineData(3, 0.0625f, new[] { 1, 6, 11 }, 12)]
    [InlineData(6, 0.0625f, new[] { 1, 6, 11, 15, 19, 21 }, 22)]
    [InlineData(8, 0.125f, new[] { 1, 4, 7, 9, 11, 12, 13, 14 }, 15)]
    [InlineData(0, 0.125f, new int[0], 2)]
    public void ArmiesEnterOnTheFixedStepAndTheFinishFollowsTheLast(int armies, float fixedStep, int[] enterFrames, int finishFrame)
    {
        using var fixture = new BattleFixture();
        // Called for each row so the TooManyArmies count below does not depend on what an earlier
        // row reported.
        WarmFightAnimationLogicMgr.ForgetReported();
        var previous = Time.FixedDeltaTime;
        Time.FixedDeltaTime = fixedStep;
        try
        {
            // Records without heroes: each entrance is one "left out" line on the frame the side is asked.
            _ = new SceneObject("ArmyManager").AddComponent<ArmyManager>();
            var side = new SceneObject("Side").AddComponent<SideControl>();
            var records = new ArmyData[armies];
            for (var i = 0; i < armies; i++)
            {
                records[i] = new ArmyData(i, SideType.Left, 1001);
            }

            var finishedAt = -1;
            var frame = 0;
            // The lambda captures the variable frame itself, so finishedAt receives the loop's
            // value at the moment of the call.
            WarmFightAnimationLogicMgr.Instance.StartWarmFightAnimation(side, records, () => finishedAt = frame);
            var entered = new List<int>();
            // Ends at the finish; if none comes within 30 frames, finishedAt stays -1 and the
            // assertion below fails.
            for (frame = 1; frame <= 30 && finishedAt < 0; frame++)
            {
                var before = LeftOut(fixture);
                fixture.Host.StepFrames(1);
                if (LeftOut(fixture) > before)
                {
                    Assert.Equal(before + 1, LeftOut(fixture));
                    entered.Add(frame);
                }
            }

            // Each gap is rounded up to whole steps on its own: at 0.0625 s, 0.3 s takes 5 steps
            // (1, 6, 11), 0.2 s takes 4 (15, 19) and 0.1 s takes 2 (21).
            Assert.Equal(enterFrames, entered);
            Assert.Equal(finishFrame, finishedAt);
            Assert.Equal(armies, LeftOut(fixture));
            Assert.Equal(armies > 6 ? 1 : 0, fixture.Log.Errors.Count(e => e.Contains(WarmFightAnimationLogicMgr.TooManyArmies, StringComparison.Ordinal)));
            fixture.Host.StepFrames(1);
            Assert.Null(SceneObject.FindObjectOfType<WarmFightAnimationLogicMgr>());
        }
        finally
        {
            // The step is static, so it is put back even when an assertion throws.
            Time.FixedDeltaTime = previous;
        }
    }

    private static int LeftOut(BattleFixture fixture) => fixture.Log.Errors.Count(e => e.Contains("left out", StringComparison.Ordinal));
}
