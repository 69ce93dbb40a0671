using System.Numerics;

namespace Engine.Core;

/// <summary>
/// One bit per place of a pass list, set while the component there is live: a pass walks the set bits in place
/// order and never touches the pooled or dead components that make up most of a long battle's list. Main thread only.
/// </summary>
internal sealed class LiveSlots
{
    private ulong[] words = new ulong[16];

    public void Set(int slot, bool live)
    {
        var w = slot >> 6;
        if (w >= words.Length)
        {
            Array.Resize(ref words, Math.Max(w + 1, words.Length * 2));
        }

        if (live)
        {
            words[w] |= 1UL << slot;
        }
        else
        {
            words[w] &= ~(1UL << slot);
        }
    }

    public void Clear() => Array.Clear(words);

    /// <summary>The first live slot at or after <paramref name="from"/> and below <paramref name="count"/>; -1 when none.</summary>
    public int Next(int from, int count)
    {
        var w = from >> 6;
        var last = (count - 1) >> 6;
        if (from >= count)
        {
            return -1;
        }

        // Read again on every call: a pass may wake or stop a component further down the list.
        var bits = words[w] & (ulong.MaxValue << from);
        while (bits == 0)
        {
            if (++w > last)
            {
                return -1;
            }

            bits = words[w];
        }

        var slot = (w << 6) + BitOperations.TrailingZeroCount(bits);
        return slot < count ? slot : -1;
    }
}
