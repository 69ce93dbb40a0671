/*
 * Checks the formation that ArmyMap computes from a position, a side and a soldier count: the
 * hero's spot, the soldiers' spots and the number of columns. Positions go through AssertNear,
 * since the slanted rows give coordinates that are not exact in float.
 */
using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;

namespace Client.Tests.Battle.Behaviour;

public sealed class ArmyMapTests
{
    [Theory]
    [InlineData(SideType.Left, 5.5f, "5.5,7.598076 7,5 8.5,2.401924 2.5,7.598076 4,5 5.5,2.401924")]
    [InlineData(SideType.Right, 11.5f, "11.5,7.598076 13,5 14.5,2.401924 14.5,7.598076 16,5 17.5,2.401924")]
    public void SixSoldiersStandBehindTheHero(SideType side, float initX, string soldiers)
    {
        // The hero keeps the given point (10, 5). Soldiers 0 to 2 fill the column 3 units behind
        // it and 3 to 5 the next, so on the left the middle ones stand at x = 7 and 4.
        var map = ArmyMap.Create(new Vector2(10, 5), side, 6);
        Assert.Equal(3, map.colNum);
        AssertNear(new Vector2(initX, 2.401924f), map.initPos);
        AssertNear(new Vector2(10, 5), map.AssignPosForHero(side).pos);
        var expected = soldiers.Split(' ');
        for (var i = 0; i < 6; i++)
        {
            var xy = expected[i].Split(',');
            AssertNear(new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture)), map.AssignPosForSolider(side, i).pos);
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 2)]
    [InlineData(7, 4)]
    public void ColumnsAreOneForTheHeroPlusThreeSoldiersEach(int soldiers, int columns)
    {
        var map = ArmyMap.Create(Vector2.Zero, SideType.Left, soldiers);
        Assert.Equal(columns, map.colNum);
        Assert.Equal(columns, map.nodes.Length);
        if (soldiers == 7)
        {
            // Seven soldiers need 1 + 3 columns, and the seventh is alone in the last one filled,
            // which on the left side is column 0.
            var last = map.AssignPosForSolider(SideType.Left, 6);
            Assert.Equal((0, 2), (last.col, last.row));
        }
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
