using Engine.Core;

namespace Client.Battle.Behaviour;

/// <summary>Random selection and splitting of lists, chunking of arrays into pages, letters and bits.</summary>
public static partial class FixUtil
{
    /// <summary>
    /// min(length, choseNum) distinct integers of [0, length) in the order <paramref name="random"/> draws them; none
    /// (one error line) when either count is 0, empty when the minimum is negative.
    /// </summary>
    public static List<int>? RandomSelect(int length, int choseNum, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (length == 0 || choseNum == 0)
        {
            Log.Error(" length == 0 || choseNum == 0 ");
            return null;
        }

        var want = Math.Min(length, choseNum);
        var chosen = new List<int>(Math.Max(want, 0));
        var seen = new HashSet<int>();
        while (chosen.Count < want)
        {
            var v = random.Next(0, length);
            if (seen.Add(v))
            {
                chosen.Add(v);
            }
        }

        return chosen;
    }

    /// <summary>Shuffles the array in place by one random key per element, and returns it.</summary>
    public static T[] ShuffleArray<T>(T[] array, Random random)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentNullException.ThrowIfNull(random);
        var keys = new double[array.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = random.NextDouble();
        }

        Array.Sort(keys, array);
        return array;
    }

    /// <summary>
    /// Splits the elements, in order, into 2 to n − 1 consecutive groups at random cut points (one group for two
    /// elements or fewer).
    /// </summary>
    public static Dictionary<int, List<T>> RandomSperate<T>(T[] array, Random random)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentNullException.ThrowIfNull(random);
        var groups = new Dictionary<int, List<T>>();
        var n = array.Length;
        if (n <= 2)
        {
            groups[0] = [.. array];
            return groups;
        }

        // Cut points drawn from 1 to n − 1 and sorted: exactly count groups, none empty, none overlapping.
        var count = random.Next(2, n);
        var cuts = RandomSelect(n - 1, count - 1, random)!;
        cuts.Sort();
        var from = 0;
        for (var g = 0; g < count; g++)
        {
            var to = g < cuts.Count ? cuts[g] + 1 : n;
            groups[g] = [.. array.AsSpan(from, to - from)];
            from = to;
        }

        return groups;
    }

    /// <summary>Sorts <paramref name="mchilds"/> by distance to the leader (nearest first), then splits them as <see cref="RandomSperate"/> does.</summary>
    public static Dictionary<int, List<SceneObject>> Seperate(List<SceneObject> mchilds, SceneObject leader, Random random)
    {
        ArgumentNullException.ThrowIfNull(mchilds);
        ArgumentNullException.ThrowIfNull(leader);
        var at = leader.Transform.Position;
        mchilds.Sort((a, b) => (int)Math.Round(
            System.Numerics.Vector3.Distance(a.Transform.Position, at) - System.Numerics.Vector3.Distance(b.Transform.Position, at),
            MidpointRounding.ToEven));
        return RandomSperate([.. mchilds], random);
    }

    /// <summary>Pages of <paramref name="rowNum"/> consecutive elements, the last one shorter; none for no elements. A size of 0 is an error, a negative one gives no pages.</summary>
    public static List<List<T>>? SpliteToArrays_CertianRows<T>(T[]? args, int rowNum)
    {
        if (args is null || args.Length == 0)
        {
            return null;
        }

        if (rowNum == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(rowNum), "a page holds at least one element");
        }

        var pages = new List<List<T>>();
        for (var i = 0; rowNum > 0 && i < args.Length; i += rowNum)
        {
            pages.Add([.. args.AsSpan(i, Math.Min(rowNum, args.Length - i))]);
        }

        return pages;
    }

    /// <summary>The pages of <see cref="SpliteToArrays_CertianRows"/> as arrays; a size below 1 is an error.</summary>
    public static T[][]? SpliteToArrays_CertainCols<T>(T[]? args, int colNum)
    {
        if (args is null || args.Length == 0)
        {
            return null;
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(colNum, 1);
        var pages = new T[(args.Length + colNum - 1) / colNum][];
        for (var p = 0; p < pages.Length; p++)
        {
            pages[p] = args.AsSpan(p * colNum, Math.Min(colNum, args.Length - (p * colNum))).ToArray();
        }

        return pages;
    }

    /// <summary>The ASCII character of code (num + 97) modulo 256 (0 is "a"); codes above 127 read as "?".</summary>
    public static string NumberToChar(int num)
    {
        var code = ((num + 97) % 256 + 256) % 256;
        return code > 127 ? "?" : ((char)code).ToString();
    }

    /// <summary>Bit operations on a byte; the index is taken modulo 32, so 8 to 31 lie beyond the byte.</summary>
    public static class mMathf
    {
        public static int GetBit(byte b, int index) => ((b >> (index & 31)) & 1) == 1 ? 1 : 0;

        public static byte SetBit(byte b, int index) => (byte)(b | (1 << (index & 31)));

        public static byte ClearBit(byte b, int index) => (byte)(b & ~(1 << (index & 31)));

        public static byte ReverseBit(byte b, int index) => (byte)(b ^ (1 << (index & 31)));
    }
}
