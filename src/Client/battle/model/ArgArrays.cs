namespace Client.Battle.Model;

/// <summary>
/// Argument arrays of the battle's object-array calls (projectile set-up, hit calls), rented and returned so a shot
/// or a hit allocates nothing once warm, and boxed bullet ids made once per id. A returned array is cleared, so no
/// unit stays referenced from here. Main thread only.
/// </summary>
internal static class ArgArrays
{
    private const int Longest = 8;

    private static readonly Stack<object?[]>[] Free = MakeStacks();
    // Room for every bullet id of the sample tables and more, so a first shot of a kind grows nothing.
    private static readonly Dictionary<int, object> Boxes = new(64);

    public static object?[] Rent(int length)
    {
        var free = Free[length];
        return free.Count > 0 ? free.Pop() : new object?[length];
    }

    public static void Return(object?[] args)
    {
        Array.Clear(args);
        Free[args.Length].Push(args);
    }

    /// <summary>Makes <paramref name="count"/> spare arrays of <paramref name="length"/> now (at battle load), counting those spare.</summary>
    public static void Reserve(int length, int count)
    {
        var free = Free[length];
        while (free.Count < count)
        {
            free.Push(new object?[length]);
        }
    }

    /// <summary>The same box for the same int, every time.</summary>
    public static object Box(int value)
    {
        if (!Boxes.TryGetValue(value, out var box))
        {
            box = value;
            Boxes[value] = box;
        }

        return box;
    }

    /// <summary>Makes the boxes of <paramref name="values"/> now (at battle load).</summary>
    public static void BoxAll(IEnumerable<int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        foreach (var value in values)
        {
            _ = Box(value);
        }
    }

    private static Stack<object?[]>[] MakeStacks()
    {
        var stacks = new Stack<object?[]>[Longest + 1];
        for (var i = 0; i <= Longest; i++)
        {
            stacks[i] = new Stack<object?[]>();
        }

        return stacks;
    }
}
