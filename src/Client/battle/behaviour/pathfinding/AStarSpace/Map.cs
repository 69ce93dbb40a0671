namespace AStarSpace;

/// <summary>The grids of the list-based finder, indexed [x, y]: the static blocks, the live layer (1 blocked or occupied) and the grass labels.</summary>
public sealed class Map
{
    public Map(int width, int height)
    {
        Width = width;
        Height = height;
        initData = new int[width, height];
        MapData = new int[width, height];
        caoData = new int[width, height];
    }

    public int Width { get; }

    public int Height { get; }

    public int[,] initData { get; }

    public int[,] MapData { get; }

    public int[,] caoData { get; }
}
