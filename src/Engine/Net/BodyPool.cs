using System.Collections.Concurrent;
using System.Numerics;

namespace Engine.Net;

/// <summary>
/// Arrays for downloaded bodies that <see cref="WebRequest.Arrived"/> callers keep: made on the pinned heap, so the
/// collections that run while hundreds of downloads are in flight never copy them, and kept for reuse up to a bound
/// (let go by <see cref="Trim"/> once a run of downloads is over). Rent and return from any thread.
/// </summary>
public static class BodyPool
{
    private const int SmallestShift = 10;
    private const int LargestShift = 20;
    private const long KeptBytesLimit = 32L << 20;

    private static readonly ConcurrentStack<byte[]>[] Kept = [.. Enumerable.Range(0, LargestShift - SmallestShift + 1).Select(_ => new ConcurrentStack<byte[]>())];
    private static long keptBytes;

    /// <summary>An array of at least <paramref name="minimumLength"/> bytes (a power of two up to 1 MB; larger ones as asked).</summary>
    public static byte[] Rent(int minimumLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(minimumLength);
        if (minimumLength > 1 << LargestShift)
        {
            // On the large object heap, which is not copied either.
            return GC.AllocateUninitializedArray<byte>(minimumLength);
        }

        var shift = Math.Max(SmallestShift, BitOperations.Log2(BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, minimumLength))));
        if (Kept[shift - SmallestShift].TryPop(out var array))
        {
            Interlocked.Add(ref keptBytes, -array.Length);
            return array;
        }

        return GC.AllocateUninitializedArray<byte>(1 << shift, pinned: true);
    }

    /// <summary>Gives an array from <see cref="Rent"/> back; its contents are not used after this. Others are dropped.</summary>
    public static void Return(byte[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        var length = array.Length;
        if (!BitOperations.IsPow2(length) || length < 1 << SmallestShift || length > 1 << LargestShift)
        {
            return;
        }

        if (Interlocked.Add(ref keptBytes, length) > KeptBytesLimit)
        {
            Interlocked.Add(ref keptBytes, -length);
            return;
        }

        Kept[BitOperations.Log2((uint)length) - SmallestShift].Push(array);
    }

    /// <summary>Lets go of the arrays kept for reuse.</summary>
    public static void Trim()
    {
        foreach (var stack in Kept)
        {
            while (stack.TryPop(out var array))
            {
                Interlocked.Add(ref keptBytes, -array.Length);
            }
        }
    }
}
