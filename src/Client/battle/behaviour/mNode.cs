namespace Client.Battle.Behaviour;

/// <summary>One fine cell of the battle grid (21 rows by 81 columns).</summary>
public sealed class mNode
{
    public int row;
    public int col;

    public mNode()
    {
    }

    public mNode(int row, int col)
    {
        this.row = row;
        this.col = col;
    }
}
