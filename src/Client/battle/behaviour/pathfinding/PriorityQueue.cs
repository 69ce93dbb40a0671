namespace Client.Battle.Behaviour;

/// <summary>
/// The open or closed set of the scene-grid search: the node with the smallest estimated cost comes
/// <see cref="First"/>; equal nodes have no fixed order. Kept as a binary heap, and a queue holding only cells of one
/// grid answers <see cref="Contains"/> for a cell of that grid from the node itself, so a search costs no scans.
/// </summary>
public sealed class PriorityQueue
{
    private readonly List<Node> nodes = [];

    // Every queued node is a cell of this grid and sits in no other queue: membership is the node's own mark.
    private GridManager? cellsOf;
    private bool scanNeeded;

    public int Length => nodes.Count;

    /// <summary>True when an equal node (same row, column and position) is queued.</summary>
    public bool Contains(Node node) => IndexOf(node) >= 0;

    /// <summary>The cheapest node, or none when empty.</summary>
    public Node? First() => nodes.Count > 0 ? nodes[0] : null;

    public void Push(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (nodes.Count == 0)
        {
            cellsOf = node.grid;
            scanNeeded = false;
        }

        if (node.queue is { } other && other != this)
        {
            // In two queues at once: neither may trust the node's mark any more.
            other.scanNeeded = true;
            scanNeeded = true;
        }
        else if (cellsOf is null || !cellsOf.IsCell(node) || node.queue == this)
        {
            scanNeeded = true;
        }

        node.queue = this;
        node.heapIndex = nodes.Count;
        nodes.Add(node);
        SiftUp(nodes.Count - 1);
    }

    /// <summary>Removes the first equal node, if any.</summary>
    public void Remove(Node node)
    {
        var at = IndexOf(node);
        if (at < 0)
        {
            return;
        }

        var removed = nodes[at];
        if (removed.queue == this)
        {
            removed.queue = null;
        }

        var last = nodes.Count - 1;
        if (at != last)
        {
            Place(nodes[last], at);
        }

        nodes.RemoveAt(last);
        if (at < nodes.Count)
        {
            SiftUp(SiftDown(at));
        }
    }

    /// <summary>Restores the order after costs of queued nodes changed.</summary>
    public void Sort()
    {
        for (var i = (nodes.Count / 2) - 1; i >= 0; i--)
        {
            SiftDown(i);
        }
    }

    /// <summary>Empties the queue and frees its nodes' marks.</summary>
    public void Clear()
    {
        foreach (var n in nodes)
        {
            if (n.queue == this)
            {
                n.queue = null;
            }
        }

        nodes.Clear();
        cellsOf = null;
        scanNeeded = false;
    }

    /// <summary>Moves a queued node up after its cost went down.</summary>
    internal void Lowered(Node node)
    {
        var at = IndexOf(node);
        if (at >= 0)
        {
            SiftUp(at);
        }
    }

    private int IndexOf(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.queue == this && node.heapIndex < nodes.Count && ReferenceEquals(nodes[node.heapIndex], node))
        {
            return node.heapIndex;
        }

        if (!scanNeeded && cellsOf is not null && cellsOf.IsCell(node))
        {
            return -1;
        }

        for (var i = 0; i < nodes.Count; i++)
        {
            if (nodes[i].Equals(node))
            {
                return i;
            }
        }

        return -1;
    }

    private void SiftUp(int at)
    {
        var node = nodes[at];
        while (at > 0)
        {
            var parent = (at - 1) / 2;
            if (nodes[parent].estimatedCost <= node.estimatedCost)
            {
                break;
            }

            Place(nodes[parent], at);
            at = parent;
        }

        Place(node, at);
    }

    private int SiftDown(int at)
    {
        var node = nodes[at];
        var count = nodes.Count;
        while (true)
        {
            var child = (2 * at) + 1;
            if (child >= count)
            {
                break;
            }

            if (child + 1 < count && nodes[child + 1].estimatedCost < nodes[child].estimatedCost)
            {
                child++;
            }

            if (node.estimatedCost <= nodes[child].estimatedCost)
            {
                break;
            }

            Place(nodes[child], at);
            at = child;
        }

        Place(node, at);
        return at;
    }

    private void Place(Node node, int at)
    {
        nodes[at] = node;
        if (node.queue == this)
        {
            node.heapIndex = at;
        }
    }
}
