using System.Numerics;
using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Behaviour;

public static partial class FixUtil
{
    private static readonly List<ArmyControlV2> Capable = [];
    private static readonly List<ArmyControlV2> Living = [];

    /// <summary>The enemy army this army should go for, within its search area of the opposite side; none when there is none.</summary>
    public static ArmyControlV2? SearchBestEnemy(ArmyControlV2 self)
    {
        ArgumentNullException.ThrowIfNull(self);
        if (self.armyData is not { } data || ArmyManager.Current is not { sides.Length: 2 } driver)
        {
            return null;
        }

        return SearchingEnemy(self, data.searching_Area, driver.sides[1 - (int)data.sideType].allArmyList);
    }

    /// <summary>
    /// Of the candidates that have an attack slot free for this army and are alive (not dead, stealthed, banished
    /// or empty): within the search area the highest threat, nearest among equals; with none in the area the
    /// nearest of them anywhere.
    /// </summary>
    public static ArmyControlV2? SearchingEnemy(ArmyControlV2 self, float searchArea, List<ArmyControlV2>? candidates)
    {
        ArgumentNullException.ThrowIfNull(self);
        if (candidates is null || candidates.Count == 0)
        {
            Debugger.Log("敌人都死光,还索个毛敌");
            return null;
        }

        Capable.Clear();
        Living.Clear();
        foreach (var army in candidates)
        {
            if (!Engine.Core.EngineObject.IsNone(army) && army.CanBeAttack(self))
            {
                Capable.Add(army);
            }
        }

        if (Capable.Count == 0)
        {
            return null;
        }

        foreach (var army in Capable)
        {
            if (!army.isDead && army.nomalControlList.Count > 0 && !army.isYinShen && !army.isFangZhu)
            {
                Living.Add(army);
            }
        }

        var centre = self.messCenter;
        var area = searchArea * searchArea;
        ArmyControlV2? best = null;
        var bestThreat = int.MinValue;
        var bestDistance = float.MaxValue;
        foreach (var army in Living)
        {
            var distance = Vector3.DistanceSquared(centre, army.messCenter);
            if (distance > area)
            {
                continue;
            }

            var threat = self.threatMagr is { } table ? table.Re_ArmyThereat(army) : 0;
            if (best is null || threat > bestThreat || (threat == bestThreat && distance < bestDistance))
            {
                best = army;
                bestThreat = threat;
                bestDistance = distance;
            }
        }

        // Nothing in range: the nearest living army anywhere (never a stealthed, banished or empty one).
        best ??= NearestArmy(centre, Living);

        Capable.Clear();
        Living.Clear();
        return best;
    }

    private static ArmyControlV2? NearestArmy(Vector3 centre, List<ArmyControlV2> armies)
    {
        ArmyControlV2? best = null;
        var bestDistance = float.MaxValue;
        foreach (var army in armies)
        {
            var distance = Vector3.DistanceSquared(centre, army.messCenter);
            if (best is null || distance < bestDistance)
            {
                best = army;
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>
    /// The position of the unit nearest the middle of the units' bounding box (three or more units; the list is left
    /// sorted by that distance), or of the first unit of one or two; zero with an error line for none.
    /// </summary>
    public static Vector3 ReCenter(List<NormalControl>? units)
    {
        if (units is null || units.Count == 0)
        {
            Log.Error(" this  ^^^^^^  mchilds == null || mchilds.Count == 0 ！");
            return Vector3.Zero;
        }

        if (units.Count > 2)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var unit in units)
            {
                var p = unit.Transform.Position;
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }

            var centre = (min + max) / 2f;
            UnitDistanceComparer.Shared.Sort(units, new Vector3(centre, 0f), planar: false, farthest: false);
        }

        return units[0].Transform.Position;
    }
}
