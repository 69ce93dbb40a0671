using System.Globalization;
using System.Numerics;

namespace Client.Battle.Behaviour;

/// <summary>
/// One cell of the scene-grid path finder: its costs, obstacle flag, parent and centre. Nodes order by
/// <see cref="estimatedCost"/> and are equal when row, column and position are.
/// </summary>
public sealed class Node : IComparable<Node>, IEquatable<Node>
{
    public float nodeTotalCost;
    public float estimatedCost;
    public bool bObstacle;
    public Node? parent;
    public int row;
    public int col;
    public Vector2 position;

    // The grid whose cell this is (none for a free-standing node), and where it sits in a queue.
    internal GridManager? grid;
    internal PriorityQueue? queue;
    internal int heapIndex;

    public Node(int row, int col, Vector2 position)
    {
        this.row = row;
        this.col = col;
        this.position = position;
    }

    /// <summary>The estimate part of <see cref="estimatedCost"/>.</summary>
    public float neighbourNodeEstCost => estimatedCost - nodeTotalCost;

    public static bool operator ==(Node? a, Node? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(Node? a, Node? b) => !(a == b);

    public static bool operator <(Node a, Node b) => a is not null && a.CompareTo(b) < 0;

    public static bool operator >(Node a, Node b) => a is not null && a.CompareTo(b) > 0;

    public static bool operator <=(Node a, Node b) => a is not null && a.CompareTo(b) <= 0;

    public static bool operator >=(Node a, Node b) => a is not null && a.CompareTo(b) >= 0;

    public int CompareTo(Node? other) => other is null ? 1 : estimatedCost.CompareTo(other.estimatedCost);

    public bool Equals(Node? other) => other is not null && row == other.row && col == other.col && position == other.position;

    public override bool Equals(object? obj) => obj is Node n && Equals(n);

    public override int GetHashCode() => HashCode.Combine(row, col, position);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, " row {0} : col {1}", row, col);
}
