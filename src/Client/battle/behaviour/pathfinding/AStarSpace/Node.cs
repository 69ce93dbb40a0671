namespace AStarSpace;

/// <summary>A cell reached by the list-based search: steps taken (H), straight-line distance to the goal (G) and F = G + H.</summary>
public sealed class Node
{
    public int X;
    public int Y;
    public double H;
    public double G;
    public double F;
    public Node? Paraent;

    public Node(int x, int y)
    {
        X = x;
        Y = y;
    }
}
