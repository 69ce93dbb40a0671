using System.Numerics;
using Engine.Core;

namespace Client.Battle.Behaviour;

/// <summary>
/// A* on the scene grid of <see cref="GridManager.Current"/>; diagonal steps only where no obstacle is near. The grid
/// and the two sets are kept between searches, and each position-based search starts from the state a rebuilt grid
/// would have, so one search's costs and parents never reach the next.
/// </summary>
public static class AStar
{
    public static float HeuristicEstimateCost(Node a, Node b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return Vector2.Distance(a.position, b.position);
    }

    /// <summary>Searches between the cells under two world points; none when either lies outside or no path joins them.</summary>
    public static List<Node>? FindPath(Vector3 startPos, Vector3 goalPos)
    {
        var path = new List<Node>();
        return FindPath(startPos, goalPos, path) ? path : null;
    }

    /// <summary>
    /// The same search into the caller's list (cleared first), so a query allocates nothing; false, with the list
    /// empty, when there is no path.
    /// </summary>
    public static bool FindPath(Vector3 startPos, Vector3 goalPos, List<Node> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (GridManager.Current is not { IsAlive: true } grid)
        {
            Log.Error("AStar.FindPath: no grid");
            return false;
        }

        grid.PrepareSearch();
        var s = grid.GetGridIndex(startPos);
        var g = grid.GetGridIndex(goalPos);
        if (s < 0 || g < 0)
        {
            return false;
        }

        var end = Search(grid, grid.nodes[grid.GetRow(s)][grid.GetColumn(s)], grid.nodes[grid.GetRow(g)][grid.GetColumn(g)]);
        if (end is null)
        {
            return false;
        }

        Collect(end, path);
        return true;
    }

    public static List<Node>? FindPath(Node start, Node goal)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(goal);
        var grid = GridManager.Current;
        if (grid is null)
        {
            return start == goal ? [start] : null;
        }

        grid.ClearSearch();
        var end = Search(grid, start, goal);
        return end is null ? null : CalculatePath(end);
    }

    /// <summary>The node and its parents, start first.</summary>
    public static List<Node> CalculatePath(Node node)
    {
        var path = new List<Node>();
        Collect(node, path);
        return path;
    }

    private static void Collect(Node node, List<Node> path)
    {
        for (var n = node; n is not null; n = n.parent)
        {
            path.Add(n);
        }

        path.Reverse();
    }

    private static Node? Search(GridManager grid, Node start, Node goal)
    {
        var open = grid.OpenSet;
        var closed = grid.ClosedSet;
        open.Clear();
        closed.Clear();
        var neighbours = grid.Neighbours;
        start.nodeTotalCost = 0f;
        start.parent = null;
        start.estimatedCost = HeuristicEstimateCost(start, goal);
        grid.Touch(start);
        open.Push(start);
        Node? found = null;
        while (open.Length > 0)
        {
            var current = open.First()!;
            if (Vector2.DistanceSquared(current.position, goal.position) < 1e-10f)
            {
                found = current;
                break;
            }

            neighbours.Clear();
            grid.AstarGetNeighbours(current, neighbours);
            foreach (var next in neighbours)
            {
                if (closed.Contains(next))
                {
                    continue;
                }

                var cost = current.nodeTotalCost + HeuristicEstimateCost(current, next);
                var estimate = HeuristicEstimateCost(next, goal);
                if (!open.Contains(next))
                {
                    next.nodeTotalCost = cost;
                    next.estimatedCost = cost + estimate;
                    next.parent = current;
                    grid.Touch(next);
                    open.Push(next);
                }
                else if (next.nodeTotalCost > cost)
                {
                    next.nodeTotalCost = cost;
                    next.estimatedCost = cost + estimate;
                    next.parent = current;
                    open.Lowered(next);
                }
            }

            open.Remove(current);
            closed.Push(current);
        }

        open.Clear();
        closed.Clear();
        return found;
    }
}
