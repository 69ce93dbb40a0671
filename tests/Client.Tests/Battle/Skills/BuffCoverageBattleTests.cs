/*
 * Plays the sample battle with each buff and debuff kind attached to some fighter, and reads the
 * result from a trace of text lines. Play hooks into the run before the fight, attaches the trace,
 * hands out the effects and returns the filled trace. The test then checks that no kind failed to
 * start or end, that five finish causes occurred, and that a second play with the same seed gives
 * identical lines. The two tables supply parameters by kind id.
 */
using Client.Battle.Model;
using Client.Battle.Skills;
using Xunit.Abstractions;

namespace Client.Tests.Battle.Skills;

/// <summary>
/// The sample battle with every buff and debuff kind put on its fighters at the start: each one starts and ends
/// (the trace lists start, acts and end with the cause), and the same seed gives the same trace.
/// </summary>
public sealed class BuffCoverageBattleTests : IDisposable
{
    private readonly BattleFixture battle = new();
    private readonly ITestOutputHelper output;

    public BuffCoverageBattleTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => battle.Dispose();

    // Parameters of the kinds that read any; the others get none.
    private static readonly Dictionary<int, float[]> BuffParamters = new()
    {
        [1001] = [0.2f],
        [1003] = [0.01f],
        [1004] = [0.1f, 1f],
        [1005] = [0.3f, 0.1f, 1f],
        [1006] = [0.1f, 1f, 0.3f],
        [1007] = [0.2f],
        [1008] = [0.05f, 0.2f],
        [1009] = [0.05f],
        [1010] = [0.05f],
        [1013] = [0.05f, 1f],
        [1015] = [0.02f],
        [1016] = [0.02f],
        [1017] = [0.3f],
        [1019] = [0.2f],
        [1020] = [0.1f, 0.3f],
        [1021] = [0.2f],
        [1025] = [0.1f, 0.3f],
        [1027] = [0.01f],
        [1028] = [0.01f],
        [1033] = [0.3f],
        [1034] = [0.3f],
        [1037] = [0.2f, 0.5f],
        [1043] = [0.5f],
        [1044] = [0.5f],
        [1046] = [0.5f],
        [1047] = [0.5f],
        [1050] = [0.2f],
        [1054] = [0.2f],
        [1055] = [0.2f],
        [2004] = [0.5f],
        [2006] = [0.01f],
        [2007] = [0.3f],
        [2008] = [1f, 1f, 0.2f],
        [2009] = [1f, 0.5f],
        [2010] = [0.3f, 1f],
        [2011] = [0.3f, 2f, 0.01f, 1f],
        [2012] = [0.2f, 1f],
        [2013] = [0.3f, 1f],
        [2014] = [0.3f, 1f, 0.5f],
        [2015] = [0.2f, 1f],
        [2016] = [0.05f],
        [2017] = [2f],
        [2020] = [0.2f],
        [2021] = [0.2f],
        [2023] = [0.5f],
        [2024] = [0.2f],
        [2027] = [5f],
        [2028] = [0.1f, 2f, 2f],
        [2029] = [0.6f, 5f, 2f],
        [2040] = [0.2f],
        [2041] = [0.2f],
        [2042] = [0.2f],
        [2043] = [0.2f],
        [2044] = [0.1f],
        [2045] = [0.2f, 5f],
        [2046] = [0.2f, 5f],
        [2047] = [1f, 0.1f, 0.1f],
        [2048] = [0.1f],
        [2049] = [0.02f],
    };

    /// <summary>
    /// Same rule as for the buffs: a kind without an entry here is given an empty array.
    /// </summary>
    private static readonly Dictionary<int, float[]> DebuffParamters = new()
    {
        [1011] = [0.1f],
        [1029] = [0.1f],
        [1030] = [0.1f],
        [1031] = [0.1f],
        [1032] = [0.1f],
        [1039] = [0.2f],
        [1042] = [0.2f],
        [1045] = [0.2f],
        [1049] = [0.2f],
        [2032] = [0.5f],
        [2033] = [0.01f, 1f],
        [2035] = [0.01f],
        [2036] = [0.01f, 1f],
    };

    [Fact]
    public void EveryKindStartsAndEndsAndTheTraceRepeatsWithTheSeed()
    {
        var first = Play(7);
        output.WriteLine(string.Join('\n', first.Lines));
        // These strings must match the trace's own naming, "buff 1001" for example. Distinct drops
        // repeats where two enum names share a value.
        var kinds = Enum.GetValues<BuffType>().Select(v => "buff " + (int)v).Concat(Enum.GetValues<DeBuffType>().Select(v => "debuff " + (int)v)).Distinct().ToList();
        // Except leaves the kinds that never started, so a failure lists exactly the missing ones.
        Assert.Empty(kinds.Except(first.Started));
        Assert.Empty(kinds.Except(first.Ended));
        // Each cause has to appear at least once, which is why the durations and owners below are
        // varied.
        foreach (var cause in new[] { FinishCause.timeOut, FinishCause.ownerDead, FinishCause.conflict, FinishCause.noUse, FinishCause.gameOver })
        {
            Assert.Contains(first.Lines, l => l.EndsWith("end " + cause, StringComparison.Ordinal));
        }

        Assert.Contains(first.Lines, l => l.EndsWith(" act", StringComparison.Ordinal));
        // Compares line by line and in order, so a change in timing or sequence fails even if the
        // same effects occur.
        Assert.Equal(first.Lines, Play(7).Lines);
    }

    private static BuffTrace Play(int seed)
    {
        var trace = new BuffTrace();
        FightRun.Play(seed, tamper: run =>
        {
            // Attached before the first effect is added, because a start that happens earlier
            // would not be recorded.
            BattleSession.Current.BuffTrace = trace;
            var heroes = run.Units.OfType<HeroControl>().ToList();
            var soldiers = run.Units.Where(u => u is not HeroControl).ToList();
            // One counter runs through both loops, so the debuffs continue the rotation where the
            // buffs stopped.
            var i = 0;
            foreach (var id in Enum.GetValues<BuffType>().Select(v => (int)v).Distinct())
            {
                // Heroes carry the kinds that count or revive heroes; the rest go round the soldiers and heroes.
                var owner = id is 2023 or 2021 or 2047 or 1009 ? heroes[i % heroes.Count] : run.Units[i % run.Units.Count];
                // The remainder gives durations of 3, 11, 19, 27 or 35 seconds; i = 7, for
                // instance, gives 3 + 2 * 8 = 19. Kind 2023 gets 600, so that it is still there if
                // its hero falls late.
                var duration = id == 2023 ? 600f : 3f + (i % 5 * 8);
                owner.AddBuff(new SkillBuffEffectParamters
                {
                    buffType = (BuffType)id,
                    continueTime = duration,
                    paramters = BuffParamters.GetValueOrDefault(id, []),
                    specailParamters = [owner.fightData!.hpLimit],
                });
                i++;
            }

            foreach (var id in Enum.GetValues<DeBuffType>().Select(v => (int)v).Distinct())
            {
                // Debuffs rotate over the soldiers only; heroes receive just the freeze added
                // below.
                var owner = soldiers[i % soldiers.Count];
                DebuffMgr.Instance.AddDeBuff(owner, new SkillDebuffEffectParamters
                {
                    deBuffType = (DeBuffType)id,
                    continueTime = 3f + (i % 5 * 8),
                    paramters = DebuffParamters.GetValueOrDefault(id, []),
                }, []);
                i++;
            }

            // Shields and freezes that last until used, and a second unit of an id that stacks by replacing.
            foreach (var hero in heroes)
            {
                hero.AddBuff(new SkillBuffEffectParamters { buffType = BuffType.hudun, continueTime = 600f, paramters = [0.01f], specailParamters = [hero.fightData!.hpLimit] });
                hero.AddDeBuff(new SkillDebuffEffectParamters { deBuffType = DeBuffType.freeze, continueTime = 600f, paramters = [0.5f] });
            }

            // The same kind twice on one soldier makes the second replace the first, an ending
            // that the timed effects do not provide.
            soldiers[0].AddBuff(new SkillBuffEffectParamters { buffType = BuffType.add_atk_1, continueTime = 600f, paramters = [0.01f] });
            soldiers[0].AddBuff(new SkillBuffEffectParamters { buffType = BuffType.add_atk_1, continueTime = 600f, paramters = [0.01f] });

            // Long ones: the survivors' last to the level end.
            foreach (var unit in run.Units)
            {
                unit.AddBuff(new SkillBuffEffectParamters { buffType = BuffType.atk_up1, continueTime = 600f });
            }
        }, closeAt: 30 * 600);
        return trace;
    }
}
