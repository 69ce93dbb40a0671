/*
 * Checks when armies are given soldiers besides their heroes. The script's game state and
 * needNewGuideSolider are set before the armies spawn, since spawning reads them. Only
 * newBattleGuidefightStart with the setting off leaves the soldiers out; in the other states
 * tried, the setting may be false and soldiers still come.
 */
using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;
using static Client.Tests.ScriptHost.ScriptSample;

namespace Client.Tests.Battle.Model;

public sealed class TutorialSoldierTests
{
    // The script's game state and the start-up setting -> whether armies get their soldiers.
    [Theory]
    [InlineData("battle", false, true)]
    [InlineData("newBattleGuidefightStart", true, true)]
    [InlineData("newBattleGuidefightStart", false, false)]
    [InlineData("", false, true)]
    public void TheTutorialsFightStartMakesSoldiersOnlyWhenTheSettingsAskForThem(string state, bool needSoldiers, bool expected)
    {
        using var run = new SampleBattleRun(seed: 2, beforeSpawn: () =>
        {
            new SceneObject("GameMainConfig").AddComponent<GameMainConfig>().needNewGuideSolider = needSoldiers;
            ScriptRuntimeManager.Invoke("GameStateManager", [Property("Instance"), Method("Enter", state)]);
        });
        try
        {
            Assert.Equal(6, run.Driver.allArmyControlList.Count);
            // Heroes are in the same list, so a unit that is not a HeroControl shows that soldiers
            // were made.
            Assert.Equal(expected, run.Driver.normalList.Exists(u => u is not HeroControl));
            Assert.All(run.Driver.allArmyControlList, a => Assert.NotNull(a.heroControl));
        }
        finally
        {
            // The script's state outlives this run, so it is put back even when an assert fails,
            // before the run is disposed.
            ScriptRuntimeManager.Invoke("GameStateManager", [Property("Instance"), Method("Enter", "")]);
        }
    }
}
