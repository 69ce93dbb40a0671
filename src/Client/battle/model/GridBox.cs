using System.Numerics;

namespace Client.Battle.Model;

/// <summary>The splash box of whole grid cells around a point (buffs 2008 and 2028); a unit on its border is inside.</summary>
internal static class GridBox
{
    /// <summary>Appends every unit of <paramref name="armies"/> inside the box of width x height cells around <paramref name="centre"/>.</summary>
    public static void Collect(List<ArmyControlV2> armies, Vector3 centre, int width, int height, List<NormalControl> into)
    {
        var halfWidth = width * GlobalFightConfig.MapConfig.CELLSIZE_WIDTH * 0.5f;
        var halfHeight = height * GlobalFightConfig.MapConfig.CELLSIZE_BEVEL_HEIGHT
            * MathF.Sin(GlobalFightConfig.MapConfig.ANGLE * GlobalFightConfig.MapConfig.DegToRad) * 0.5f;
        foreach (var army in armies)
        {
            foreach (var unit in army.nomalControlList)
            {
                var at = unit.Transform.Position;
                if (MathF.Abs(at.X - centre.X) <= halfWidth && MathF.Abs(at.Y - centre.Y) <= halfHeight)
                {
                    into.Add(unit);
                }
            }
        }
    }
}
