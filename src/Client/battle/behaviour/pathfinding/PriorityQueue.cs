namespace Client.Battle.Behaviour;

/// <summary>The open or closed set of the scene-grid search: a list of nodes kept sorted by estimated cost.</summary>
public sealed class PriorityQueue
{
    private readonly List<Node> nodes = [];

    public int Length => nodes.Count;

    public bool Contains(Node node) => nodes.Contains(node);

    /// <summary>The cheapest node, or none when empty.</summary>
    public Node? First() => nodes.Count > 0 ? nodes[0] : null;

    public void Push(Node node)
    {
        nodes.Add(node);
        Sort();
    }

    public void Remove(Node node)
    {
        nodes.Remove(node);
        Sort();
    }

    public void Sort() => nodes.Sort();
}
