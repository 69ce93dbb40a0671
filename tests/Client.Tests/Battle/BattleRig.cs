/*
 * Builds battle armies in code for tests. Driver makes the ArmyManager, Army spawns an army on one
 * of its sides, and Unit assembles the scene object behind each fighter. Army adds the hero before
 * the soldiers, so the hero comes first in the order of AddFighter calls.
 */
using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Engine.Core;
using Engine.Rendering;

namespace Client.Tests.Battle;

/// <summary>A driver with armies built in code: each army a hero and soldiers, each unit a sprite in the Army layer.</summary>
internal static class BattleRig
{
    public static ArmyManager Driver() => new SceneObject("ArmyManager").AddComponent<ArmyManager>();

    public static ArmyControlV2 Army(ArmyManager driver, SideType side, int row, int col, int soldiers)
    {
        var army = driver.sides[(int)side].SpawnArmyControlV2(row, col);
        army.AddFighter(Unit<HeroControl>(army.Name + ":1001:Hero", army.Transform.Position));
        for (var i = 0; i < soldiers; i++)
        {
            // Soldiers step one unit right and half a unit down from the army's position, so i = 2
            // stands at offset (3, -1, 0) and none lands on the hero.
            army.AddFighter(Unit<NormalControl>(army.Name + ":" + i, army.Transform.Position + new Vector3(i + 1, -i * 0.5f, 0)));
        }

        return army;
    }

    public static T Unit<T>(string name, Vector3 position)
        where T : NormalControl
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var graphic = new SceneObject("graphic");
        graphic.Transform.SetParent(obj.Transform, false);
        var renderer = new SceneObject("renderer");
        renderer.Transform.SetParent(graphic.Transform, false);
        var sprite = renderer.AddComponent<SpriteRenderer>();
        sprite.SortingLayerName = "Army";
        var unit = obj.AddComponent<T>();
        unit.layerMgr = obj.AddComponent<CFX_LayerMgr>();
        unit.fsm = TestUnitStates.For(unit);
        return unit;
    }
}
