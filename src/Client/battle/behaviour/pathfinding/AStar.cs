using System.Numerics;
using Engine.Core;

namespace Client.Battle.Behaviour;

/// <summary>A* on the scene grid of <see cref="GridManager.Current"/>; diagonal steps only where no obstacle is near.</summary>
public static class AStar
{
    public static float HeuristicEstimateCost(Node a, Node b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return Vector2.Distance(a.position, b.position);
    }

    /// <summary>Rebuilds the grid and searches between the cells under two world points; none when either lies outside or no path joins them.</summary>
    public static List<Node>? FindPath(Vector3 startPos, Vector3 goalPos)
    {
        if (GridManager.Current is not { IsAlive: true } grid)
        {
            Log.Error("AStar.FindPath: no grid");
            return null;
        }

        grid.CalculateObstacles();
        var s = grid.GetGridIndex(startPos);
        var g = grid.GetGridIndex(goalPos);
        if (s < 0 || g < 0)
        {
            return null;
        }

        return FindPath(grid.nodes[grid.GetRow(s)][grid.GetColumn(s)], grid.nodes[grid.GetRow(g)][grid.GetColumn(g)]);
    }

    public static List<Node>? FindPath(Node start, Node goal)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(goal);
        var grid = GridManager.Current;
        var open = new PriorityQueue();
        var closed = new PriorityQueue();
        var neighbours = new List<Node>(8);
        start.nodeTotalCost = 0f;
        start.parent = null;
        start.estimatedCost = HeuristicEstimateCost(start, goal);
        open.Push(start);
        while (open.Length > 0)
        {
            var current = open.First()!;
            if (Vector2.DistanceSquared(current.position, goal.position) < 1e-10f)
            {
                return CalculatePath(current);
            }

            neighbours.Clear();
            grid?.AstarGetNeighbours(current, neighbours);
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
                    open.Push(next);
                }
                else if (next.nodeTotalCost > cost)
                {
                    next.nodeTotalCost = cost;
                    next.estimatedCost = cost + estimate;
                    next.parent = current;
                    open.Sort();
                }
            }

            open.Remove(current);
            closed.Push(current);
        }

        return null;
    }

    /// <summary>The node and its parents, start first.</summary>
    public static List<Node> CalculatePath(Node node)
    {
        var path = new List<Node>();
        for (var n = node; n is not null; n = n.parent)
        {
            path.Add(n);
        }

        path.Reverse();
        return path;
    }
}
