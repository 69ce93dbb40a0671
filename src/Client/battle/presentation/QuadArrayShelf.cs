using System.Numerics;

namespace Client.Battle.Presentation;

/// <summary>
/// Spare quad arrays by vertex count, shared by the meshes of one owner. Sizes are powers of two; a mesh takes the
/// smallest spare set that holds its vertices (a larger one when its own size has none left) and hands it back when
/// it outgrows it or closes, so the sets in use are what the live meshes need now. <see cref="Reserve"/> fills the
/// shelf before a battle, so that meshes of changing sizes allocate nothing while it runs.
/// </summary>
internal sealed class QuadArrayShelf
{
    // One stack per power of two; a set of 2^k vertices sits at k.
    private readonly Stack<QuadArrays>?[] spare = new Stack<QuadArrays>?[32];
    private readonly int[]?[] indices = new int[]?[32];

    /// <summary>The array size that holds <paramref name="count"/> vertices: a power of two, at least one quad.</summary>
    public static int CapacityFor(int count) => (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(4, count));

    /// <summary>A set of at least <paramref name="count"/> vertices: the smallest spare one, else a new one.</summary>
    public QuadArrays Take(int count)
    {
        var size = CapacityFor(count);
        for (var k = BitOperations.Log2((uint)size); k < spare.Length; k++)
        {
            if (spare[k] is { Count: > 0 } stack)
            {
                return stack.Pop();
            }
        }

        return Make(size);
    }

    /// <summary>True when a spare set holds <paramref name="count"/> vertices, so <see cref="Take"/> makes none.</summary>
    public bool CanTake(int count)
    {
        for (var k = BitOperations.Log2((uint)CapacityFor(count)); k < spare.Length; k++)
        {
            if (spare[k] is { Count: > 0 })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Keeps <paramref name="arrays"/> for the next mesh that fits it; its mesh must no longer draw them.</summary>
    public void Return(QuadArrays arrays)
    {
        ArgumentNullException.ThrowIfNull(arrays);
        var k = BitOperations.Log2((uint)arrays.Count);
        (spare[k] ??= new Stack<QuadArrays>()).Push(arrays);
    }

    /// <summary>
    /// Puts <paramref name="sets"/> spare sets of at least <paramref name="count"/> vertices on the shelf, every channel
    /// made, counting those of that size it already holds.
    /// </summary>
    public void Reserve(int sets, int count)
    {
        var size = CapacityFor(count);
        var k = BitOperations.Log2((uint)size);
        var stack = spare[k] ??= new Stack<QuadArrays>(sets);
        while (stack.Count < sets)
        {
            var arrays = Make(size);
            _ = arrays.Normals;
            _ = arrays.Tangents;
            _ = arrays.Uv2;
            stack.Push(arrays);
        }
    }

    private QuadArrays Make(int size)
    {
        var k = BitOperations.Log2((uint)size);
        var shared = indices[k] ??= QuadMeshBuffers.GenerateCachedIndexBuffer(size, size / 2 * 3);
        return new QuadArrays(size, shared);
    }
}
