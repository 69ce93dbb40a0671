namespace Client.Battle.Presentation;

/// <summary>
/// Spare quad arrays by vertex count, shared by the meshes of one owner. A mesh whose vertex count changes hands its
/// arrays back and takes a set of the new size, so once every size has been seen as often as it runs at once,
/// rebuilding meshes of changing sizes allocates nothing.
/// </summary>
internal sealed class QuadArrayShelf
{
    private readonly Dictionary<int, Stack<QuadArrays>> spare = [];
    private readonly Dictionary<int, int[]> indices = [];

    /// <summary>A set of <paramref name="count"/> vertices: a spare one, else a new one.</summary>
    public QuadArrays Take(int count)
    {
        if (spare.TryGetValue(count, out var stack) && stack.Count > 0)
        {
            return stack.Pop();
        }

        if (!indices.TryGetValue(count, out var shared))
        {
            shared = QuadMeshBuffers.GenerateCachedIndexBuffer(count, count / 2 * 3);
            indices[count] = shared;
        }

        return new QuadArrays(count, shared);
    }

    /// <summary>Keeps <paramref name="arrays"/> for the next mesh of its size; its mesh must no longer hold them.</summary>
    public void Return(QuadArrays arrays)
    {
        if (!spare.TryGetValue(arrays.Count, out var stack))
        {
            stack = new Stack<QuadArrays>();
            spare[arrays.Count] = stack;
        }

        stack.Push(arrays);
    }
}
