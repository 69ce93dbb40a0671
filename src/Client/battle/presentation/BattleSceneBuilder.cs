using System.Globalization;
using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;
using Engine.Rendering;
using Engine.Transforms;

namespace Client.Battle.Presentation;

/// <summary>
/// Spawns the battle of the shared set-up record into the running scene: the grid, the data hub, the driver, and
/// per army its hero and soldiers in formation, each a sprite on the Army layer with its clip player, driver and
/// profile, all under one root object "Battle" at the origin (destroying it ends the scene). The battle's
/// generator is seeded here, once. Main thread only.
/// </summary>
public static class BattleSceneBuilder
{
    public const string RootName = "Battle";

    /// <summary>Builds both sides; an army without its hero or soldier records is one error line and is skipped.</summary>
    public static ArmyManager Build(GlobalShareFightData data, int seed)
    {
        ArgumentNullException.ThrowIfNull(data);
        SkillManager.Instance.SetSeed(seed);
        AnimatorMgr.ForgetReported();
        AttackHeroStateV4.ForgetReported();
        Engine.Animation.ClipPlayer.ForgetReported();
        BuffMgr.Instance.Init();
        DebuffMgr.Instance.Init();
        var root = new SceneObject(RootName).Transform;
        var grid = Child<mMapModel>(root, "mMapModel");
        grid.Init();
        var hub = Child<mDataPool>(root, "mDataPool");
        hub.battleBothHpModel = new BattleBothHpModel();
        hub.SwitchState(CurDataPoolState.fight);
        var driver = Child<ArmyManager>(root, "ArmyManager");
        Side(driver, SideType.Left, data.leftArmyData, data.leftHeros, data.leftSoliders);
        Side(driver, SideType.Right, data.rightArmyData, data.rightHeros, data.rightSoliders);
        return driver;
    }

    /// <summary>The root object of the scene built around <paramref name="driver"/>.</summary>
    public static SceneObject? Root(ArmyManager driver) => driver?.Transform.Parent?.SceneObject;

    private static T Child<T>(Transform root, string name)
        where T : Component
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root, false);
        return obj.AddComponent<T>();
    }

    private static void Side(ArmyManager driver, SideType side, List<ArmyData> armies, Dictionary<int, HeroData> heroes, Dictionary<int, List<FightData>> soldiers)
    {
        foreach (var armyData in armies)
        {
            if (!heroes.TryGetValue(armyData.index, out var hero) || !soldiers.TryGetValue(armyData.index, out var squad))
            {
                Log.Error("army " + armyData.init_rowIndex + ":" + armyData.init_columnIndex + " of hero " + armyData.soulId + " has no hero or soldier records; skipped");
                continue;
            }

            Army(driver, side, armyData, hero, squad);
        }
    }

    private static void Army(ArmyManager driver, SideType side, ArmyData armyData, HeroData hero, List<FightData> squad)
    {
        var army = driver.sides[(int)side].SpawnArmyControlV2(armyData.init_rowIndex, armyData.init_columnIndex);
        army.armyData = armyData;
        var map = ArmyMap.Create(army, side, squad.Count);
        var left = side == SideType.Left;
        var heroNode = map.AssignPosForHero(side);
        var heroUnit = Unit<HeroControl>(army.Name + ":" + hero.heroId.ToString(CultureInfo.InvariantCulture), heroNode.pos, driver.Transform.Parent!);
        army.AddFighter(heroUnit);
        heroUnit.Init(army, hero);
        heroUnit.solider_Meta_Info = LayoutProfiles.ForHero();
        UnitAnimationRig.Attach(heroUnit, UnitClipLibrary.Hero(left));
        for (var i = 0; i < squad.Count; i++)
        {
            var node = map.AssignPosForSolider(side, i);
            var soldier = Unit<NormalControl>(army.Name + ":" + i.ToString(CultureInfo.InvariantCulture), node.pos, driver.Transform.Parent!);
            army.AddFighter(soldier);
            soldier.Init(army, squad[i]);
            soldier.solider_Meta_Info = LayoutProfiles.Soldier(squad[i].ai_Type);
            UnitAnimationRig.Attach(soldier, UnitClipLibrary.Troop(squad[i].ai_Type == AIType.YuanCheng, left));
        }

        army.InitView();
        foreach (var unit in army.nomalControlList)
        {
            unit.isFacingRight = left;
            unit.animatorMgr?.SetAnimationClip(AnimationClipNameEnum.stand, null, null);
        }
    }

    /// <summary>The unit template: "graphic/renderer" (sprite, Army layer) with "beAttackedPos", and "hpChangeSpawnPos".</summary>
    private static T Unit<T>(string name, Vector2 at, Transform root)
        where T : NormalControl
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root, false);
        obj.Transform.Position = new Vector3(at.X, at.Y, 0f);
        var graphic = new SceneObject("graphic");
        graphic.Transform.SetParent(obj.Transform, false);
        var renderer = new SceneObject("renderer");
        renderer.Transform.SetParent(graphic.Transform, false);
        renderer.AddComponent<SpriteRenderer>().SortingLayerName = "Army";
        new SceneObject("beAttackedPos").Transform.SetParent(renderer.Transform, false);
        var spawn = new SceneObject("hpChangeSpawnPos");
        spawn.Transform.SetParent(obj.Transform, false);
        spawn.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var unit = obj.AddComponent<T>();
        unit.layerMgr = obj.AddComponent<CFX_LayerMgr>();
        return unit;
    }
}
