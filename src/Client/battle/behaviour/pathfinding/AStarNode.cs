namespace Client.Battle.Behaviour;

/// <summary>A cell of the binary-heap path finder: walkable (type 0) or blocked (1), its list and its integer costs.</summary>
public sealed class AStarNode
{
    public int x;
    public int y;
    public int type;

    /// <summary>0 in no list, 1 open, 2 closed.</summary>
    public int inList;

    public AStarNode? parentNode;
    public int g;
    public int h;
    public int f;

    public AStarNode(int x, int y, int type)
    {
        this.x = x;
        this.y = y;
        this.type = type;
    }
}
