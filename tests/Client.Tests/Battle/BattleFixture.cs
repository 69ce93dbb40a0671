using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using Client.Tests.Foundation;
using Client.Tests.ScriptHost;
using Engine.Core;
using Engine.Headless;
using Engine.Messaging;
using HotFix_Project;

namespace Client.Tests.Battle;

/// <summary>
/// The sample tables (English edition), the sample script domain and a headless engine, with every battle
/// singleton fresh; all of it is dropped again on dispose.
/// </summary>
internal sealed class BattleFixture : IDisposable
{
    public BattleFixture()
    {
        ResetSingletons();
        Tables = new TableTestHost(2);
        SampleTables.Serve(Tables);
        Assert.Equal(0, TableLoader.LoadAll());
        ScriptSample.Load();
        Host = HeadlessHost.Start();
        Log = new LogCapture();
    }

    public TableTestHost Tables { get; }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    /// <summary>The sample script's battle record, read by name (a fresh one on each read).</summary>
    public static object SampleRecord() =>
        ScriptRuntimeManager.Invoke("HotFix_Project.Battle.SampleBattle", [new("Record", InvokeType.Property)])!;

    /// <summary>A unit on a fresh army of that side, linked to the record.</summary>
    public static ProbeUnit Unit(FightData data, SideType side, string name = "0:2:1001:Blaze Edge") => Unit<ProbeUnit>(data, side, name);

    /// <summary>As <see cref="Unit(FightData, SideType, string)"/>, of the given unit type.</summary>
    public static T Unit<T>(FightData data, SideType side, string name = "0:2:1001:Blaze Edge")
        where T : NormalControl
    {
        var armyObject = new SceneObject("0:2");
        var army = armyObject.AddComponent<ArmyControlV2>();
        army.armyData = new ArmyData(side == SideType.Left ? 0 : 8, side, 1001);
        var unit = new SceneObject(name).AddComponent<T>();
        unit.Init(army, data);
        return unit;
    }

    /// <summary>A hub with fresh side totals for the HP setter.</summary>
    public static BattleBothHpModel Totals()
    {
        var hub = new SceneObject("mDataPool").AddComponent<mDataPool>();
        hub.battleBothHpModel = new BattleBothHpModel();
        mDataPool.Instance = hub;
        return hub.battleBothHpModel;
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        ResetSingletons();
        ScriptSample.Drop();
        Tables.Dispose();
    }

    private static void ResetSingletons()
    {
        // Pending skill entries, effects and buff units listen to the battle's pause: end them before they are dropped.
        if (BattleSession.Exists)
        {
            SkillManager.Instance.Release();
            SkillEffectMgr.Instance.Release();
            BuffMgr.Instance.Release();
            DebuffMgr.Instance.Release();
        }

        GlobalShareFightData.Instance = null;
        ReadyFightModel.Instance = null;
        // Released first: units and effects left running keep their pause listeners on the global messenger.
        BuffMgr.Instance.Release();
        DebuffMgr.Instance.Release();
        SkillEffectMgr.Instance.Release();
        BuffMgr.Instance = new BuffMgr();
        DebuffMgr.Instance = new DebuffMgr();
        SkillEffectMgr.Instance = new SkillEffectMgr();
        SkillManager.Instance = new SkillManager();
        mDataPool.Instance = null;
        mPopEntryManagerV2.Reset();
        CurLevelStateManagerV2.Instance = null;
        PersistentModel.Init();

        // A listener an earlier test left on the global messenger would answer this battle's broadcasts: a stray
        // "lihui" listener makes a main skill wait for a cut-in nobody shows.
        Messenger.Clear();
    }
}
