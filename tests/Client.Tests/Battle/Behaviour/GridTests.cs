/*
 * Checks the battle map's cell arithmetic and the record of which units occupy a cell. Static
 * mMapModel calls turn points into indices and indices into rows and columns on a grid of 21 rows
 * and 81 columns. Occupancy is tested twice: directly on mNodeOwners lists that share one
 * CellOwnerStore, and through freshSelfArea on a map component. Tests that create scene objects
 * start a HeadlessHost first, while the point mapping needs none.
 */
using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Tests.Foundation;
using Engine.Core;
using Engine.Headless;

namespace Client.Tests.Battle.Behaviour;

public sealed class GridTests
{
    /// <summary>
    /// Points off the map are pulled to the nearest edge cell, and NaN ends in cell (0, 0) instead
    /// of failing. The column depends on y as well as x: x = 0 in the last row gives column 10, not
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0.425f, 0.7361216f, 0, 0)]
    [InlineData(1000f, 0f, 0, 80)]
    [InlineData(0f, 1000f, 20, 10)]
    [InlineData(1000f, 1000f, 20, 80)]
    [InlineData(-5f, -5f, 0, 0)]
    [InlineData(137.7f, 0.1f, 0, 80)]
    [InlineData(float.NaN, float.NaN, 0, 0)]
    public void PointsMapToClampedCells(float x, float y, int row, int col)
    {
        var index = mMapModel.GetGridIndex(new Vector2(x, y));
        Assert.Equal((row, col), (mMapModel.GetRow(index), mMapModel.GetColumn(index)));
    }

    [Fact]
    public void EveryCellCentreMapsBackToItsCell()
    {
        using var host = HeadlessHost.Start();
        var grid = new SceneObject("map").AddComponent<mMapModel>();
        grid.Init();
        Assert.Same(grid, mMapModel.Current);
        Assert.Equal(new Vector2(0.425f, 0.7361216f), mMapModel.GetGridCell_Center_Position(0, 0));
        for (var r = 0; r < 21; r++)
        {
            for (var c = 0; c < 81; c++)
            {
                var node = grid.GetNode(mMapModel.GetGridCell_Center_Position(r, c));
                Assert.True(node.row == r && node.col == c, $"cell ({r}, {c}) came back as ({node.row}, {node.col})");
            }
        }

        // The last real index is 20 * 81 + 80 = 1700. Index 1781 is 21 * 81 + 80, so its row is
        // clamped from 21 to 20 while column 80 stands; 1711 = 21 * 81 + 10 is clamped the same
        // way.
        Assert.Equal((20, 80), (mMapModel.GetRow(1781), mMapModel.GetColumn(1781)));
        Assert.Equal(20, mMapModel.GetRow(1711));
        Assert.False(mMapModel.IsInBounds(21, 0));
        Assert.False(mMapModel.IsInBounds(0, -1));
    }

    [Fact]
    public void CellsShareOneOwnerStoreAndReuseFreedEntries()
    {
        using var host = HeadlessHost.Start();
        var u = Enumerable.Range(0, 4).Select(i => new SceneObject("u" + i).AddComponent<NormalControl>()).ToArray();
        // Room for three entries in total, shared by both lists, so the three adds below fill it.
        var store = new CellOwnerStore(3);
        var a = new mNodeOwners(store);
        var b = new mNodeOwners(store);
        Assert.True(a.Add(u[0]) && a.Add(u[1]) && b.Add(u[2]));
        Assert.False(a.Add(u[1]));
        // Membership is per list: u[0] sits in the same store, but in a's chain, so b cannot
        // remove it.
        Assert.False(b.Remove(u[0]));

        // A freed entry serves the next holder of any cell: the store stays at its room.
        Assert.True(a.Remove(u[1]));
        Assert.True(b.Add(u[3]));
        Assert.Equal(3, store.Capacity);

        // Past its room the store grows and every chain keeps its members.
        Assert.True(a.Add(u[1]));
        Assert.Equal(6, store.Capacity);
        // Chains list the newest member first, so u[1], added again last, comes before u[0].
        Assert.Equal([u[1], u[0]], a);
        Assert.Equal([u[3], u[2]], b);
        Assert.True(a.Remove(u[0]));
        Assert.Equal([u[1]], a);
        Assert.Equal((1, 2), (a.Count, b.Count));
        Assert.False(a.Contains(u[0]));
    }

    [Fact]
    public void OwnersDecideWhoMayUseACell()
    {
        using var host = HeadlessHost.Start();
        using var log = new LogCapture();
        var grid = new SceneObject("map").AddComponent<mMapModel>();
        var cell = grid.Node(3, 4);
        var u = new SceneObject("u").AddComponent<NormalControl>();
        var v = new SceneObject("v").AddComponent<NormalControl>();
        Assert.True(cell.CanBeAttackNode(u));

        // With false the unit is entered in the cell, with true it is taken out. Entering u twice
        // keeps one owner and logs an error, as does taking v out twice below.
        grid.freshSelfArea(u, cell, false);
        grid.freshSelfArea(u, cell, false);
        Assert.Single(cell.owners);
        Assert.True(cell.CanBeAttackNode(u));
        Assert.False(cell.CanBeAttackNode(v));

        grid.freshSelfArea(v, cell, false);
        // A unit may use a cell that is empty or held by itself alone; with v inside too, even the
        // owner u is refused.
        Assert.False(cell.CanBeAttackNode(u));
        grid.freshSelfArea(v, cell, true);
        grid.freshSelfArea(v, cell, true);
        Assert.Equal(["uthis?! 2", "vthis?!"], log.Errors);

        // Nodes compare by row and column, not by instance, and the hash is row * 81 + column,
        // here 247.
        var twin = new mNode(3, 4);
        Assert.Equal(cell, twin);
        Assert.Equal(cell.GetHashCode(), twin.GetHashCode());
        Assert.Equal((3 * 81) + 4, twin.GetHashCode());
        Assert.NotEqual(cell, new mNode(4, 3));
    }
}
