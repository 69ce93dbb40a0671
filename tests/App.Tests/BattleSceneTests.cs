using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Foundation;
using Engine.Headless;
using Engine.Rendering;

namespace App.Tests;

public sealed class BattleSceneTests : IDisposable
{
    public void Dispose()
    {
        ScriptRuntimeManager.appdomain = null;
        ArmyManager.Current = null;
        GlobalShareFightData.Instance = null;
    }

    [Fact]
    public void TheSampleBattleMeetsStrikesFromItsCellsAndEndsAndASeedRepeatsTheTrace()
    {
        var first = Run(7, out var drawn, out var striking);
        Assert.Equal(first, Run(7, out _, out _));

        // Armies report every second; each finds its enemy by threat and engages, until one side is gone.
        Assert.Contains(first, l => l.Contains("searchEnemyArmy/moveToTmpGoal", StringComparison.Ordinal));
        Assert.Contains(first, l => l.Contains("searchEnemyArmy/chargeToTmpGoal", StringComparison.Ordinal));
        // An army whose enemy fell within the second still names it, without threat, until its next search.
        Assert.DoesNotContain(first, l => l.Contains("attackEnemyArmy", StringComparison.Ordinal) && l.Contains("threat none", StringComparison.Ordinal)
            && first.Any(o => o.StartsWith(l[..4], StringComparison.Ordinal) && o.Contains(" army " + EnemyOf(l) + " ", StringComparison.Ordinal)));
        // The armies' lines of the last second (ships and skills write lines of their own).
        var armies = first.Where(l => l.Contains(" army ", StringComparison.Ordinal)).ToList();
        var last = armies.Where(l => l.StartsWith(armies[^1][..4], StringComparison.Ordinal)).ToList();
        Assert.Single(last.Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]).Distinct());
        Assert.All(last, l => Assert.Contains(" gameOver", l, StringComparison.Ordinal));

        // When all six armies fight: the field and both ships, the grid lines, one body per unit in the Army layer
        // (a hero's figure draws its parts from one origin; heroes add their head bars), and a mark under each unit
        // that strikes from its cell.
        Assert.Single(drawn, d => d.ObjectName == "Battlefield");
        Assert.Equal(2, drawn.Count(d => d.ObjectName == "ShipPicture"));
        Assert.Contains(drawn, d => d.Kind == DrawKind.Mesh && d.LayerName == SortingLayers.Environment);
        Assert.Equal(40, drawn.Where(d => d.Kind == DrawKind.Sprite && d.LayerName == SortingLayers.Army && d.ObjectName == "renderer").Select(d => d.Origin).Distinct().Count());
        Assert.Equal(striking, drawn.Count(d => d.Kind == DrawKind.Sprite && d.LayerName == SortingLayers.Environment && d.ObjectName.EndsWith(":cell", StringComparison.Ordinal)));
        Assert.True(striking > 10, striking + " units strike");
    }

    // Plays the battle to its end, checking every frame that strikes come from held cells that fit the target; a
    // unit may be off for a moment (its target moved, it ran out of shots and turns melee), never for a second.
    private static string EnemyOf(string armyLine)
    {
        var words = armyLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return words[Array.IndexOf(words, "enemy") + 1];
    }

    private static List<string> Run(int seed, out List<DrawCommand> drawn, out int striking)
    {
        using var host = HeadlessHost.Start();
        Assert.True(ScriptStart.LoadDomain());
        ScriptStart.LaunchObject();
        TableStart.Run();
        var trace = BattleScene.Build(seed, null);
        Assert.NotNull(trace);
        var driver = ArmyManager.Current!;
        drawn = [];
        striking = 0;
        var offCell = new Dictionary<NormalControl, string>();
        var offFor = new Dictionary<NormalControl, int>();
        for (var frame = 0; HotCurLevelManager.curLevelState(HotCurLevelManager.current) != CurLevelState.end && frame < 30 * 300; frame++)
        {
            host.StepFrames(1);
            offCell.Clear();
            var now = BattleTrace.Striking(offCell);
            foreach (var unit in offFor.Keys.Where(u => !offCell.ContainsKey(u)).ToList())
            {
                offFor.Remove(unit);
            }

            foreach (var (unit, problem) in offCell)
            {
                offFor[unit] = offFor.GetValueOrDefault(unit) + 1;
                Assert.True(offFor[unit] < 30, unit.Name + " " + problem);
            }

            if (drawn.Count == 0 && driver.allArmyControlList.Count == 6 && driver.allArmyControlList.TrueForAll(a => a.fsm?.curStateName == "attackEnemyArmy"))
            {
                drawn = [.. host.Draws];
                striking = now;
            }
        }

        Assert.Equal(CurLevelState.end, HotCurLevelManager.curLevelState(HotCurLevelManager.current));
        host.StepFrames(30);
        var lines = trace.Lines.ToList();
        ScriptRuntimeManager.appdomain = null;
        return lines;
    }
}
