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
    public void TheSampleBattleEndsWithEveryUnitOnItsCellAndASeedRepeatsTheTrace()
    {
        var first = Run(7, out var drawn, out var units);
        Assert.Equal(first, Run(7, out _, out _));

        // Six armies report every second; each finds its enemy by threat and engages.
        Assert.Equal(6 * 30, first.Count);
        Assert.Contains(first, l => l.Contains("searchEnemyArmy/moveToTmpGoal", StringComparison.Ordinal));
        Assert.Contains(first, l => l.Contains("searchEnemyArmy/chargeToTmpGoal", StringComparison.Ordinal));
        Assert.All(first.TakeLast(6), l => Assert.Contains("attackEnemyArmy enemy ", l, StringComparison.Ordinal));
        Assert.All(first.TakeLast(6), l => Assert.DoesNotContain("threat none", l, StringComparison.Ordinal));

        // The grid lines, one body per unit in the Army layer (heroes add their head bars), and a mark per taken cell.
        Assert.Contains(drawn, d => d.Kind == DrawKind.Mesh && d.LayerName == SortingLayers.Environment);
        Assert.Equal(units, drawn.Count(d => d.Kind == DrawKind.Sprite && d.LayerName == SortingLayers.Army && d.ObjectName == "renderer"));
        Assert.Equal(units, drawn.Count(d => d.Kind == DrawKind.Sprite && d.LayerName == SortingLayers.Environment));
        Assert.Equal(40, units);
    }

    private static List<string> Run(int seed, out List<DrawCommand> drawn, out int units)
    {
        using var host = HeadlessHost.Start();
        Assert.True(ScriptStart.LoadDomain());
        ScriptStart.LaunchObject();
        TableStart.Run();
        var trace = BattleScene.Build(seed, null);
        Assert.NotNull(trace);
        host.StepFrames(30 * 30);
        Assert.True(trace.AllOnTheirCells(out var problem), problem);
        drawn = [.. host.Draws];
        units = ArmyManager.Current!.sides.Sum(s => s.allArmyList.Sum(a => a.nomalControlList.Count));
        var lines = trace.Lines.ToList();
        ScriptRuntimeManager.appdomain = null;
        return lines;
    }
}
