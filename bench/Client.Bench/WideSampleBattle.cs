using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;

namespace Client.Bench;

/// <summary>
/// The sample battle widened to 300 units (three armies a side, a hero and 49 soldiers each), built on the sample
/// tables, the built-in resources and the sample script beside the bench.
/// </summary>
internal static class WideSampleBattle
{
    public const int Soldiers = 49;

    public static ArmyManager Build(int seed)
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
        Widen(setup.leftHeros, setup.leftSoliders);
        Widen(setup.rightHeros, setup.rightSoliders);
        return BattleSceneBuilder.Build(setup, seed);
    }

    private static void Widen(Dictionary<int, HeroData> heroes, Dictionary<int, List<FightData>> soldiers)
    {
        foreach (var (index, hero) in heroes)
        {
            var squad = new List<FightData>(Soldiers);
            for (var i = 0; i < Soldiers; i++)
            {
                squad.Add(new FightData(i, hero));
            }

            soldiers[index] = squad;
        }
    }
}
