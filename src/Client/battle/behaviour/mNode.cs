using System.Globalization;
using System.Numerics;
using Client.Battle.Model;

namespace Client.Battle.Behaviour;

/// <summary>One fine cell of the battle grid (21 rows by 81 columns) and the units that hold it.</summary>
public sealed class mNode : IEquatable<mNode>
{
    public int row;
    public int col;
    public Vector2 position;
    public mNodeOwners owners;

    /// <summary>A grid cell, placed at its centre; its owners draw on <paramref name="ownerStore"/> (the grid's) when given.</summary>
    public mNode(int row, int col, CellOwnerStore? ownerStore = null)
    {
        this.row = row;
        this.col = col;
        position = mMapModel.GetGridCell_Center_Position(row, col);
        owners = new mNodeOwners(ownerStore);
    }

    /// <summary>A free-standing cell for a point: the row and column of the running grid's cell under it.</summary>
    public mNode(Vector2 pos)
    {
        var index = mMapModel.GetGridIndex(pos);
        row = mMapModel.GetRow(index);
        col = mMapModel.GetColumn(index);
        position = pos;
        owners = new mNodeOwners(null);
    }

    /// <summary>Free for <paramref name="self"/>: nobody holds it, or only <paramref name="self"/> does.</summary>
    public bool CanBeAttackNode(NormalControl self) => owners.Count == 0 || (owners.Count == 1 && owners.Contains(self));

    public bool Equals(mNode? other) => other is not null && other.row == row && other.col == col;

    public override bool Equals(object? obj) => obj is mNode other && Equals(other);

    // Consistent with equality: a cell's index on the grid.
    public override int GetHashCode() => (row * GlobalFightConfig.MapConfig.CELL_COLUMN_NUM) + col;

    public override string ToString() =>
        " row : " + row.ToString(CultureInfo.InvariantCulture) + " col : " + col.ToString(CultureInfo.InvariantCulture)
        + " position : " + position.ToString(null, CultureInfo.InvariantCulture);
}
