using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;
using Engine.Transforms;

namespace Client.Battle.Presentation;

/// <summary>
/// Builds the battle of a set-up record into the running scene, the one way every battle is made: the grid, the
/// field's pictures (<see cref="BattleFieldView"/>), the data hub, the script's instantiation manager and the driver under one root object "Battle" (destroying it ends
/// the scene); the driver spawns the ships and both sides' armies from their templates; each unit then gets its
/// clip player, animation driver and layout profile; and a fresh level flow waits in its ready state for
/// "StartFight". Each build begins the battle's session (its generators seeded here, once) and <see cref="Close"/>
/// ends it. Main thread only.
/// </summary>
public static class BattleSceneBuilder
{
    public const string RootName = "Battle";
    public const string SpawnerClass = "ResourcesInstantiateManager";

    /// <summary>
    /// Builds both sides of <paramref name="data"/>, which becomes the shared set-up of a new session (the one before
    /// it ends). An army the driver cannot build is one error line and is left out (the side keeps the others). A
    /// build that throws leaves no battle: its objects are destroyed and its session ended.
    /// </summary>
    public static ArmyManager Build(GlobalShareFightData data, int seed)
    {
        ArgumentNullException.ThrowIfNull(data);
        var session = BattleSession.Begin(seed, data);
        AnimatorMgr.ForgetReported();
        AttackHeroStateV4.ForgetReported();
        WarmFightAnimationLogicMgr.ForgetReported();
        Engine.Animation.ClipPlayer.ForgetReported();
        session.Buffs.Init();
        session.Debuffs.Init();
        session.ResPool.Init();
        var root = new SceneObject(RootName).Transform;
        try
        {
            return Fill(root, data, session);
        }
        catch
        {
            EngineObject.Destroy(root.SceneObject);
            session.End();
            throw;
        }
    }

    private static ArmyManager Fill(Transform root, GlobalShareFightData data, BattleSession session)
    {
        Child<mMapModel>(root, "mMapModel").Init();
        var hub = Child<mDataPool>(root, "mDataPool");
        hub.battleBothHpModel = session.SideTotals;
        hub.SwitchState(CurDataPoolState.fight);
        AddSpawner(root);
        var driver = Child<ArmyManager>(root, "ArmyManager");
        if (data.leftMotherShip is { } leftShip && data.rightMotherShip is { } rightShip)
        {
            driver.SpawnShip([leftShip, rightShip]);
        }

        driver.SpawnArmys(SideType.Left, [.. data.leftArmyData]);
        driver.SpawnArmys(SideType.Right, [.. data.rightArmyData]);
        foreach (var unit in driver.normalList)
        {
            Dress(unit);
            DeadState.PrepareFade(unit);
        }

        BattleFieldView.Add(root, driver);
        BattlePools.Prepare(session.ResPool, driver);
        BattleCameraRig.Build();
        Preload(driver, session);

        // Otherwise the first attack's tick would search the whole scene for the attack-cell queue.
        session.AttackNodes = AttackNodeAssginManager.MakeAsleep(driver.normalList.Count);

        var flow = new CurLevelStateManagerV2();
        session.Flow = flow;
        flow.EnterDefaultState();

        // Everything the load made is still in the youngest generation: collect it here, or the fight's first
        // collection promotes the whole scene inside one tick (about 20 ms at 300 units). A script domain dropped
        // before the battle is freed here too (its finalizers run between the two collections): freeing one empties
        // the runtime's type-check cache, which is then grown again before the fight.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        CastCacheWarmUp.Run();
        return driver;
    }

    // What the fight shows for the first time (a cut-in, an effect, a number, a spark, a shake, a highlight) is read
    // and decoded here, so that no frame of the fight stalls on it.
    private static void Preload(ArmyManager driver, BattleSession session)
    {
        var facade = AppFacade.Instance;
        facade.GetManager<LiHuiSpawnMgr>(CameraControl.LiHuiSpawnName)?.Preload(driver.normalList);
        facade.GetManager<FxSpawnMgr>(CameraControl.FxSpawnName)?.Preload(driver.normalList);
        facade.GetManager<mTestRenderImageV2>(CameraControl.HighlightName)?.Preload(driver.normalList);
        CameraShakeMgr.Instance.Preload();
        AnimatorMgr.PrepareMessages();
        AnimatorMgr.PrepareEventTexts(driver.normalList);
        SkillManager.PrepareSparkMessage();
        session.Effects.PreloadTemplates(driver.normalList);
        session.Skills.PrepareSkills(driver.normalList, driver.motherShips);
        session.Skills.ReserveEntries(driver);
        session.Buffs.Reserve(driver);
        session.Debuffs.Reserve(driver);
        mPopEntryManagerV2.Instance.PreloadProfiles();
        mPopEntryManagerV2.Instance.Reserve(driver.normalList.Count);
        BattleRoom.Reserve(driver.normalList);

        // The shot and hit argument arrays would otherwise be made at the first shot (a shot may land a hit inside it).
        ArgArrays.Reserve(FixUtil.FightSceneLogic.ShotArgumentCount, 2);
        ArgArrays.Reserve(ArrowControl_Base.HitArgumentCount, 2);
        ArgArrays.BoxAll(GameBttlePoolMgr.Instance.arrowPool.Keys);

        // First met when a hero falls, a side is gone and the level ends, inside the fight's ticks.
        SoulDeadTip.Current?.Prepare();
        HotCurLevelManager.Prepare(HotCurLevelManager.current);
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(HeroData).TypeHandle);

        // Last, once every copy the fight uses is made: enabling them never grows the renderer registry.
        Engine.Rendering.Renderer.ReserveForScene();
    }

    /// <summary>The root object of the scene built around <paramref name="driver"/>.</summary>
    public static SceneObject? Root(ArmyManager driver) => driver?.Transform.Parent?.SceneObject;

    /// <summary>
    /// Ends the battle built around <paramref name="driver"/>: the root destroyed and the session ended (buffs
    /// released, the shared set-up, pools, flow and generators dropped with it).
    /// </summary>
    public static void Close(ArmyManager driver)
    {
        if (Root(driver) is { } root)
        {
            EngineObject.Destroy(root);
        }

        BattleCameraRig.Close();

        // The attack-cell queue lives outside the root; it ends with the battle too.
        if (BattleSession.Exists && BattleSession.Current.AttackNodes is { } nodes && !EngineObject.IsNone(nodes))
        {
            EngineObject.Destroy(nodes.SceneObject);
        }

        BattlePools.Release();
        BattleSession.Current.End();
    }

    private static T Child<T>(Transform root, string name)
        where T : Component
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root, false);
        return obj.AddComponent<T>();
    }

    // The script makes the hero models; its manager lives with the battle unless one is already running.
    private static void AddSpawner(Transform root)
    {
        if (ScriptRuntimeManager.appdomain?.GetType(SpawnerClass) is not { } type || SpawnerRunning())
        {
            return;
        }

        var obj = new SceneObject(SpawnerClass);
        obj.Transform.SetParent(root, false);
        obj.AddComponent(type);
    }

    private static bool SpawnerRunning()
    {
        var running = ScriptRuntimeManager.Invoke(SpawnerClass, [new("Instance", InvokeType.Property)]);
        return running is EngineObject obj ? !EngineObject.IsNone(obj) : running is not null;
    }

    /// <summary>Clips, driver and profile on a unit made for the battle (the script may have given its hero models theirs).</summary>
    public static void Dress(NormalControl unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var left = unit.armyControlV2?.armyData?.sideType != SideType.Right;
        var ai = unit.fightData?.ai_Type ?? AIType.JinZhang;

        var hero = unit is HeroControl;
        if (EngineObject.IsNone(unit.solider_Meta_Info))
        {
            unit.solider_Meta_Info = hero ? LayoutProfiles.ForHero() : LayoutProfiles.Soldier(ai);
        }

        if (unit.animatorMgr?.Player is null)
        {
            UnitAnimationRig.Attach(unit, hero ? UnitClipLibrary.Hero(left) : UnitClipLibrary.Troop(ai == AIType.YuanCheng, left, unit.fightData?.bingzhongId ?? 0));
        }

        unit.isFacingRight = left;
        unit.animatorMgr?.PrepareClipNames();
        unit.animatorMgr?.SetAnimationClip(AnimationClipNameEnum.stand, null, null);
    }
}
