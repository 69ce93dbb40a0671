using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text;

namespace Client.Bench;

/// <summary>
/// The other end of the probes <see cref="AllocationRewriter"/> puts after every call and allocating instruction of
/// the game assemblies: while a tick is open, each probe that sees the thread's allocated bytes grown since the last
/// one gives the growth to its site, with the stack that led there. Main thread only; every byte of a tick lands on
/// the probe that follows the instruction which allocated it (or on "after the last probe" at the tick's end).
/// </summary>
[SuppressMessage("Design", "CA1515", Justification = "The rewritten game assemblies call it from outside this assembly.")]
public static class AllocationProbe
{
    private static readonly List<(int Frame, int Site, long Bytes, string Stack)> hits = [];
    private static bool open;
    private static int frame;
    private static int mainThread;
    private static long last;

    /// <summary>Called by the rewritten code after each call or allocating instruction.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Hit(int site)
    {
        if (open)
        {
            Grew(site);
        }
    }

    internal static IReadOnlyList<(int Frame, int Site, long Bytes, string Stack)> Hits => hits;

    internal static void Begin(int tick)
    {
        mainThread = Environment.CurrentManagedThreadId;
        frame = tick;
        open = true;
        last = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Closes the tick: what came after its last probe is the tick's own.</summary>
    internal static void End()
    {
        if (!open)
        {
            return;
        }

        Grew(-1);
        open = false;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Grew(int site)
    {
        if (Environment.CurrentManagedThreadId != mainThread)
        {
            return;
        }

        var now = GC.GetAllocatedBytesForCurrentThread();
        if (now == last)
        {
            return;
        }

        hits.Add((frame, site, now - last, Stack()));
        // What recording cost is nobody's tick.
        last = GC.GetAllocatedBytesForCurrentThread();
    }

    private static string Stack()
    {
        var text = new StringBuilder();
        foreach (var f in new StackTrace(2, false).GetFrames())
        {
            var method = f.GetMethod();
            if (method?.DeclaringType == typeof(BattleTickBench) || method?.DeclaringType == typeof(WindowFrameBench))
            {
                break;
            }

            var type = method?.DeclaringType;
            text.Append(text.Length == 0 ? "" : " < ");
            if (type?.DeclaringType is { } outer)
            {
                text.Append(outer.Name).Append('+');
            }

            text.Append(type?.Name).Append('.').Append(method?.Name);
        }

        return text.ToString();
    }
}
