using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;

namespace Client.Bench;

/// <summary>
/// The sample battle widened to a number of units (three armies a side, each a hero and an even share of the
/// soldiers), built on the sample tables, the built-in resources and the sample script beside the bench.
/// </summary>
internal static class WideSampleBattle
{
    public const int ArmiesASide = 3;

    public static ArmyManager Build(int seed, int units = 300)
    {
        TableBenchData.ServeSampleTables();
        if (HotFix_Project.TableLoader.LoadAll() != 0)
        {
            throw new InvalidOperationException("the sample tables did not load");
        }

        Engine.Resources.Resources.Provider = new Engine.Resources.FolderResourceProvider(Path.Combine(AppContext.BaseDirectory, "BuiltIn"));
        var script = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "DLL", "HotFix_Project.dll"));
        ScriptRuntimeManager.InstanceAppDomain(script, null);
        ScriptRuntimeManager.Invoke("com.tamvero.battlemodule.CurLevelManager", [new("Begin", InvokeType.Method)]);
        var setup = new GlobalShareFightData();
        setup.InitFightData(ScriptRuntimeManager.Invoke("HotFix_Project.Battle.SampleBattle", [new("Record", InvokeType.Property)])!);
        Widen(setup.leftHeros, setup.leftSoliders, (units + 1) / 2);
        Widen(setup.rightHeros, setup.rightSoliders, units / 2);
        return BattleSceneBuilder.Build(setup, seed);
    }

    // Shares a side's units over its armies, each army's hero counted as one of them.
    private static void Widen(Dictionary<int, HeroData> heroes, Dictionary<int, List<FightData>> soldiers, int units)
    {
        var left = units - heroes.Count;
        var armies = heroes.Count;
        foreach (var (index, hero) in heroes)
        {
            var count = (left + armies - 1) / armies;
            left -= count;
            armies--;
            var squad = new List<FightData>(count);
            for (var i = 0; i < count; i++)
            {
                squad.Add(new FightData(i, hero));
            }

            soldiers[index] = squad;
        }
    }
}
