using System.Numerics;
using Client.Battle.Model;

namespace Client.Battle.Behaviour;

/// <summary>
/// The slanted three-row formation an army's hero and soldiers are first placed in: the hero in the middle row of
/// the front column (nearest the enemy), the soldiers three to a column behind it.
/// </summary>
public sealed class ArmyMap
{
    public int colNum;
    public int rowNum;
    public Vector2 initPos;
    public ArmyMapNode[][] nodes = [];

    /// <summary>The formation around the army object's position, with the hero's cell exactly on it.</summary>
    public static ArmyMap Create(BaseControl amryControl, SideType sideType, int soliderNum)
    {
        ArgumentNullException.ThrowIfNull(amryControl);
        var position = amryControl.Transform.Position;
        return Create(new Vector2(position.X, position.Y), sideType, soliderNum);
    }

    /// <summary>The same around a plain position.</summary>
    public static ArmyMap Create(Vector2 position, SideType sideType, int soliderNum)
    {
        var map = new ArmyMap { colNum = (int)MathF.Ceiling(soliderNum / 3f) + 1, rowNum = 3 };
        var angle = GlobalFightConfig.AmryMapConfig.angle;
        var width = GlobalFightConfig.AmryMapConfig.cell_width;
        var height = GlobalFightConfig.AmryMapConfig.cell_height;
        var cos = mMapModel.Cos(angle);
        var sin = mMapModel.Sin(angle);
        map.initPos = sideType == SideType.Right
            ? position - new Vector2(height * cos, height * sin)
            : position - new Vector2((width * (map.colNum - 1)) + (height * cos), height * sin);
        map.nodes = new ArmyMapNode[map.colNum][];
        for (var o = 0; o < map.colNum; o++)
        {
            map.nodes[o] = new ArmyMapNode[3];
            for (var t = 0; t < 3; t++)
            {
                map.nodes[o][t] = new ArmyMapNode
                {
                    col = o,
                    row = t,
                    pos = map.initPos + new Vector2((width * o) + (height * t * cos), height * t * sin),
                };
            }
        }

        return map;
    }

    public ArmyMapNode AssignPosForHero(SideType sideType) => nodes[sideType == SideType.Left ? colNum - 1 : 0][1];

    /// <summary>Soldier <paramref name="index"/>'s cell; callers pass indexes below the soldier count.</summary>
    public ArmyMapNode AssignPosForSolider(SideType sideType, int index)
    {
        var column = sideType == SideType.Left ? colNum - 2 - (index / 3) : 1 + (index / 3);
        return nodes[column][2 - (index % 3)];
    }
}
