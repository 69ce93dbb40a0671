/*
 * Pins down the arithmetic that links server positions, the army grid of 3 rows by 9 columns and
 * the fine grid of 21 by 81 cells, and checks where ArmyMap places a hero and the soldiers. The
 * conversions are static and read static sizes, so the one test that changes such a size must
 * restore it.
 */
using Client.Battle.Behaviour;
using Client.Battle.Model;
using static Client.Battle.Model.GlobalFightConfig.MapConfig;

namespace Client.Tests.Battle.Model;

/// <summary>Position numbering, army-cell anchors and the army formation map.</summary>
public sealed class GridGeometryTests
{
    /// <summary>
    /// A fine column adds 1.7 to x; a fine row takes 0.85 off x and adds about 1.4722 to y. From
    /// cell (3, 31) to (10, 40) that is 15.3 - 5.95 = 9.35 in x.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2.125, 9.5696)]       // fine cell (6, 4)
    [InlineData(1, 4, 59.925, 15.4586)]     // fine cell (10, 40): middle columns are not shifted
    [InlineData(2, 8, 114.325, 27.2365)]    // fine cell (18, 76)
    [InlineData(0, 3, 50.575, 5.1529)]      // fine cell (3, 31)
    public void ArmyCellAnchorsToFourDecimals(int row, int col, double x, double y)
    {
        var anchor = GetNodePosition_FromGird(row, col);
        Assert.Equal(x, anchor.X, 4);
        Assert.Equal(y, anchor.Y, 4);
    }

    /// <summary>
    /// The row is 2 - pos % 3 and the column pos / 3, counted from 8 downwards for the right side.
    /// Position 8 on the right gives row 0 and column 8 - 2 = 6.
    /// </summary>
    [Theory]
    [InlineData(0, SideType.Left, 2, 0, 2)]
    [InlineData(4, SideType.Left, 1, 1, 4)]
    [InlineData(8, SideType.Left, 0, 2, 6)]
    [InlineData(0, SideType.Right, 2, 8, 26)]
    [InlineData(8, SideType.Right, 0, 6, 18)]
    public void ServerPositionsToCellsAndBack(int pos, SideType side, int row, int col, int index)
    {
        ServerPos_To_LocalPos(pos, side, out var r, out var c);
        Assert.Equal((row, col), (r, c));
        Assert.Equal(index, r + (c * 3));
        Assert.Equal(pos, LocalPos_To_ServerPos(r, c));
    }

    /// <summary>
    /// The way back gets no side and judges by the column alone. Column 3 gives 3 × 3 + 1 = 10,
    /// where mirroring it to column 5 would give 16.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 13)]   // column 4 mirrors onto itself
    [InlineData(1, 3, 10)]   // column 3 is not mirrored
    public void MiddleColumnsConvertAsStated(int row, int col, int pos) => Assert.Equal(pos, LocalPos_To_ServerPos(row, col));

    /// <summary>
    /// Both are the last fine cell of their army cell, seven rows by nine columns each: 20 / 7 = 2
    /// and 80 / 9 = 8, rounded down.
    /// </summary>
    [Theory]
    [InlineData(20, 80, 2, 8)]
    [InlineData(6, 26, 0, 2)]
    public void FineCellToArmyCell(int fineRow, int fineCol, int row, int col)
    {
        NodeToGrid(new mNode(fineRow, fineCol), out var r, out var c);
        Assert.Equal((row, col), (r, c));
    }

    [Fact]
    public void DerivedSizesStayWhenABaseValueChanges()
    {
        Assert.Equal((9, 81, 21, 0.85f), (GRID_COLUMN_NUM, CELL_COLUMN_NUM, CELL_ROW_NUM, CeHua_FightConfig.fight_dim));
        var saved = GRID_ROW_NUM;
        try
        {
            // The conversion reads the row count at each call, so position 0 moves to row 4 - 1 =
            // 3, while CELL_ROW_NUM was computed once and stays 21.
            GRID_ROW_NUM = 4;
            ServerPos_To_LocalPos(0, SideType.Left, out var row, out _);
            Assert.Equal(3, row);
            Assert.Equal(21, CELL_ROW_NUM);
        }
        finally
        {
            GRID_ROW_NUM = saved;
        }
    }

    [Fact]
    public void CellOutsideTheLaneIsRefusedByName()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => GetNodePosition_FromGird(3, 0));
        Assert.Contains("(3, 0)", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Soldiers stand three to a rank and the second rank lies 3 further from the hero in x: to the
    /// left for the left side, to the right for the right side.
    /// </summary>
    [Theory]
    [InlineData(SideType.Left, "5.5,2.401924 | 10,5 | 5.5,7.598076 7,5 8.5,2.401924 2.5,7.598076 4,5 5.5,2.401924")]
    [InlineData(SideType.Right, "11.5,2.401924 | 10,5 | 11.5,7.598076 13,5 14.5,2.401924 14.5,7.598076 16,5 17.5,2.401924")]
    public void FormationOfSixAroundTheArmy(SideType side, string expected)
    {
        var map = ArmyMap.Create(new System.Numerics.Vector2(10, 5), side, 6);
        var soldiers = Enumerable.Range(0, 6).Select(i => Point(map.AssignPosForSolider(side, i).pos));
        Assert.Equal(3, map.colNum);
        Assert.Equal(expected, Point(map.initPos) + " | " + Point(map.AssignPosForHero(side).pos) + " | " + string.Join(' ', soldiers));
    }

    /// <summary>
    /// One column for the hero plus one for each started group of three soldiers: seven soldiers
    /// need 3 + 1 = 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 2)]
    [InlineData(7, 4)]
    public void FormationColumns(int soldiers, int columns) => Assert.Equal(columns, ArmyMap.Create(System.Numerics.Vector2.Zero, SideType.Left, soldiers).colNum);

    private static string Point(System.Numerics.Vector2 p) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Math.Round(p.X, 6)},{Math.Round(p.Y, 6)}");
}
