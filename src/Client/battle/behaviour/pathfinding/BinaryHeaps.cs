namespace Client.Battle.Behaviour;

/// <summary>A list used as a 1-based binary min-heap on <see cref="AStarNode.f"/> (position k is list[k − 1]).</summary>
public static class BinaryHeaps
{
    /// <summary>Appends the node and lifts it while it is strictly smaller than its parent.</summary>
    public static void addNewNode(List<AStarNode> list, AStarNode node)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(node);
        list.Add(node);
        var k = list.Count;
        while (k > 1 && list[k - 1].f < list[(k / 2) - 1].f)
        {
            (list[k - 1], list[(k / 2) - 1]) = (list[(k / 2) - 1], list[k - 1]);
            k /= 2;
        }
    }

    /// <summary>Takes the smallest node; the last one moves to the top and sinks (equal values move down).</summary>
    public static AStarNode removeFirstNode(List<AStarNode> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var first = list[0];
        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        if (list.Count == 0)
        {
            return first;
        }

        list[0] = last;
        var k = 1;
        while (true)
        {
            var left = 2 * k;
            var right = left + 1;
            int child;
            if (right <= list.Count)
            {
                if (list[k - 1].f < list[left - 1].f && list[k - 1].f < list[right - 1].f)
                {
                    break;
                }

                child = list[right - 1].f < list[left - 1].f ? right : left;
            }
            else if (left <= list.Count)
            {
                if (list[k - 1].f < list[left - 1].f)
                {
                    break;
                }

                child = left;
            }
            else
            {
                break;
            }

            (list[k - 1], list[child - 1]) = (list[child - 1], list[k - 1]);
            k = child;
        }

        return first;
    }
}
