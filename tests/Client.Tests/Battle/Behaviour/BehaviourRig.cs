using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Engine.Core;

namespace Client.Tests.Battle.Behaviour;

/// <summary>Armies and units with the real state machines, built in code on a running headless world.</summary>
internal static class BehaviourRig
{
    /// <summary>A battle driver over a fresh grid.</summary>
    public static ArmyManager Field()
    {
        Grid();
        return new SceneObject("driver").AddComponent<ArmyManager>();
    }

    public static mMapModel Grid()
    {
        var grid = new SceneObject("map").AddComponent<mMapModel>();
        grid.Init();
        return grid;
    }

    /// <summary>An army of <paramref name="units"/> soldiers on grid cell (row, col) moved to a position, with its record, machine and threat table.</summary>
    public static ArmyControlV2 Army(ArmyManager driver, SideType side, int row, int col, Vector3 at, int units, AIType ai = AIType.JinZhang, float fireRange = 2f)
    {
        var army = driver.sides[(int)side].SpawnArmyControlV2(row, col);
        army.Transform.Position = at;
        army.armyData = Data(side, ai, fireRange);
        for (var i = 0; i < units; i++)
        {
            var unit = Unit(army.Name + ":" + i, at + new Vector3(i * 0.5f, 0, 0), ai, fireRange);
            army.AddFighter(unit);
            unit.Init(army, unit.fightData!);
        }

        army.InitView();
        return army;
    }

    public static ArmyData Data(SideType side, AIType ai, float fireRange)
    {
        var data = (ArmyData)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(ArmyData));
        data.sideType = side;
        data.ai_Type = ai;
        data.bingZhong_Type = BingZhongType.gedou;
        data.searching_Area = 150f;
        data.fight_Area = 25f;
        data.max_attack_Area = fireRange;
        return data;
    }

    /// <summary>A soldier with move speed 4, attack speed 1 and its layout profile.</summary>
    public static NormalControl Unit(string name, Vector3 at, AIType ai = AIType.JinZhang, float fireRange = 2f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        new SceneObject("graphic").Transform.SetParent(obj.Transform, false);
        var unit = obj.AddComponent<NormalControl>();
        unit.animatorMgr = obj.AddComponent<SoliderAnimatorMgr>();
        unit.solider_Meta_Info = new Solider_Meta_Info();
        unit.fightData = Stats(ai, fireRange);
        return unit;
    }

    public static FightData Stats(AIType ai, float fireRange, float moveSpeed = 4f)
    {
        var data = new FightData();
        data.AddProp(FightProp.hp, 100f);
        data.AddProp(FightProp.hpLimit, 100f);
        data.AddProp(FightProp.aiType, ai);
        data.AddProp(FightProp.fire_range, fireRange);
        data.AddProp(FightProp.move_speed, moveSpeed);
        data.AddProp(FightProp.atk_speed, 1f);
        data.AddProp(FightProp.daoYaoNum, 10);
        data.AddProp(BaseFightProp.side_Type, SideType.Left);
        return data;
    }
}
