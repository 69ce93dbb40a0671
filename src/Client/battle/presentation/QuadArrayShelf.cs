namespace Client.Battle.Presentation;

/// <summary>
/// Spare quad arrays by vertex count, shared by the meshes of one owner. A mesh that outgrows its arrays hands them
/// back and takes a set of the next power of two, so sizes are few and, once the largest have been seen as often as
/// they run at once, rebuilding meshes of changing sizes allocates nothing.
/// </summary>
internal sealed class QuadArrayShelf
{
    private readonly Dictionary<int, Stack<QuadArrays>> spare = [];
    private readonly Dictionary<int, int[]> indices = [];

    /// <summary>The array size that holds <paramref name="count"/> vertices: a power of two, at least one quad.</summary>
    public static int CapacityFor(int count) => (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(4, count));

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
