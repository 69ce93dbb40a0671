using System.Collections;

namespace Engine.Rendering;

/// <summary>
/// The draws of one frame. <see cref="Sort"/> orders them by sorting layer, then order in layer, then the material's
/// render queue (a draw without a material counts as the transparent queue), then submission order (stable). Buffers grow when needed and are reused, so a steady frame allocates nothing.
/// Sorting finds the order; the draws are moved into it when first read, so a frame nobody reads moves nothing.
/// </summary>
public sealed class DrawList : IReadOnlyList<DrawCommand>
{
    private const int SequenceBits = 24;
    private const ulong SequenceMask = (1UL << SequenceBits) - 1;
    private const int QueueBits = 24;
    private const int MaxQueue = (1 << QueueBits) - 1;

    private DrawCommand[] commands;
    private DrawCommand[] scratch;
    private UInt128[] keys;
    private ulong[] packedKeys;
    private ulong[] packedScratch;

    // Set by Sort until the draws are moved into the order it found: packed keys (with this index mask) or wide keys.
    private bool orderPending;
    private bool pendingWide;
    private ulong pendingIndexMask;

    public DrawList(int capacity = 256)
    {
        capacity = Math.Max(capacity, 4);
        commands = new DrawCommand[capacity];
        scratch = new DrawCommand[capacity];
        keys = new UInt128[capacity];
        packedKeys = new ulong[capacity];
        packedScratch = new ulong[capacity];
    }

    public int Count { get; private set; }

    /// <summary>How many draws the buffers hold before they grow.</summary>
    internal int Capacity => commands.Length;

    /// <summary>The largest number of draws one frame may hold.</summary>
    public static int MaxCount => 1 << SequenceBits;

    /// <summary>The draw at this position (submission order until <see cref="Sort"/>, sorted after).</summary>
    public ref readonly DrawCommand this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
            ApplyOrder();
            return ref commands[index];
        }
    }

    DrawCommand IReadOnlyList<DrawCommand>.this[int index] => this[index];

    /// <summary>The draws as a span, valid until the next change.</summary>
    public ReadOnlySpan<DrawCommand> AsSpan()
    {
        ApplyOrder();
        return commands.AsSpan(0, Count);
    }

    /// <summary>The draws in no particular order, for changes that treat each draw alike.</summary>
    internal Span<DrawCommand> AsUnorderedSpan() => commands.AsSpan(0, Count);

    public void Clear()
    {
        // Drop references so destroyed sprites and meshes are not kept alive by last frame's list.
        Array.Clear(commands, 0, Count);
        Count = 0;
        orderPending = false;
    }

    /// <summary>Appends a draw and stamps its submission order.</summary>
    public void Add(in DrawCommand command)
    {
        int sequence = Count;
        ref DrawCommand slot = ref AddBlank();
        slot = command;
        slot.Sequence = sequence;
    }

    /// <summary>Appends a draw filled in place and returns it: a blank command with its submission order stamped.</summary>
    internal ref DrawCommand AddBlank()
    {
        ApplyOrder();
        if (Count == commands.Length)
        {
            if (Count >= MaxCount)
            {
                throw new InvalidOperationException($"A frame holds at most {MaxCount} draws.");
            }

            Grow();
        }

        // Slots past the count are always blank: Clear, Sort and CopyFrom leave them so.
        ref DrawCommand slot = ref commands[Count];
        slot.Sequence = Count;
        Count++;
        return ref slot;
    }

    /// <summary>Orders the draws back to front: layer, then order in layer, then render queue, then submission order.</summary>
    public void Sort()
    {
        int n = Count;
        if (n < 2)
        {
            return;
        }

        // The key of a draw is its layer, order, queue and submission index, most significant first. Keys are unique
        // (the index is part of them), so any sort gives the same stable order. Within one frame the values span
        // little (four layers, orders of a few thousand, a handful of queues): taken relative to their minimum they
        // usually fit 64 bits, which a radix sort orders in a few linear passes; otherwise the 128-bit keys are sorted.
        uint minLayer = uint.MaxValue, maxLayer = 0, minOrder = uint.MaxValue, maxOrder = 0, minQueue = uint.MaxValue, maxQueue = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly DrawCommand c = ref commands[i];
            uint layer = LayerKey(c.Layer);
            uint order = OrderKey(c.Order);
            uint queue = QueueKey(c.Material);
            minLayer = Math.Min(minLayer, layer);
            maxLayer = Math.Max(maxLayer, layer);
            minOrder = Math.Min(minOrder, order);
            maxOrder = Math.Max(maxOrder, order);
            minQueue = Math.Min(minQueue, queue);
            maxQueue = Math.Max(maxQueue, queue);
        }

        int indexBits = BitsFor((uint)(n - 1));
        int queueBits = BitsFor(maxQueue - minQueue);
        int orderBits = BitsFor(maxOrder - minOrder);
        int layerBits = BitsFor(maxLayer - minLayer);
        if (indexBits + queueBits + orderBits + layerBits <= 64)
        {
            int queueShift = indexBits, orderShift = queueShift + queueBits, layerShift = orderShift + orderBits;
            Span<ulong> packed = packedKeys.AsSpan(0, n);
            for (int i = 0; i < n; i++)
            {
                ref readonly DrawCommand c = ref commands[i];
                packed[i] = ((ulong)(LayerKey(c.Layer) - minLayer) << layerShift)
                    | ((ulong)(OrderKey(c.Order) - minOrder) << orderShift)
                    | ((ulong)(QueueKey(c.Material) - minQueue) << queueShift)
                    | (uint)i;
            }

            RadixSort(packed, packedScratch.AsSpan(0, n), layerShift + layerBits);
            pendingWide = false;
            pendingIndexMask = (1UL << indexBits) - 1;
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                ref readonly DrawCommand c = ref commands[i];
                keys[i] = new UInt128(((ulong)LayerKey(c.Layer) << 56) | ((ulong)OrderKey(c.Order) << QueueBits) | QueueKey(c.Material), (uint)i);
            }

            keys.AsSpan(0, n).Sort();
            pendingWide = true;
        }

        orderPending = true;
    }

    /// <summary>
    /// Where painting starts: the last picture draw that covers the whole target (nothing under it is seen), or 0.
    /// A picture applied in place covers nothing.
    /// </summary>
    public int FirstVisible()
    {
        ApplyOrder();
        for (int i = Count - 1; i >= 0; i--)
        {
            if (commands[i].Kind == DrawKind.Picture && commands[i].Picture is not null)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>Grows the buffers to hold at least <paramref name="count"/> draws.</summary>
    internal void EnsureCapacity(int count)
    {
        while (commands.Length < Math.Min(count, MaxCount))
        {
            Grow();
        }
    }

    /// <summary>Makes this list a copy of another (reusing buffers, grown at once to its size).</summary>
    public void CopyFrom(DrawList other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Clear();
        if (commands.Length < other.Count)
        {
            // One step to the size needed: the headless renderer copies whole frames, and doubling there made each
            // first large copy allocate its buffers several times over.
            Grow((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)other.Count));
        }

        other.AsSpan().CopyTo(commands);
        Count = other.Count;
    }

    /// <summary>Trades contents and buffers with another list (no draw is copied).</summary>
    public void SwapWith(DrawList other)
    {
        ArgumentNullException.ThrowIfNull(other);
        (orderPending, other.orderPending) = (other.orderPending, orderPending);
        (pendingWide, other.pendingWide) = (other.pendingWide, pendingWide);
        (pendingIndexMask, other.pendingIndexMask) = (other.pendingIndexMask, pendingIndexMask);
        (commands, other.commands) = (other.commands, commands);
        (scratch, other.scratch) = (other.scratch, scratch);
        (keys, other.keys) = (other.keys, keys);
        (packedKeys, other.packedKeys) = (other.packedKeys, packedKeys);
        (packedScratch, other.packedScratch) = (other.packedScratch, packedScratch);
        (Count, other.Count) = (other.Count, Count);
    }

    public Enumerator GetEnumerator()
    {
        ApplyOrder();
        return new(this);
    }

    IEnumerator<DrawCommand> IEnumerable<DrawCommand>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // Moves the draws into the order the last Sort found.
    private void ApplyOrder()
    {
        if (!orderPending)
        {
            return;
        }

        orderPending = false;
        int n = Count;
        if (pendingWide)
        {
            for (int i = 0; i < n; i++)
            {
                scratch[i] = commands[(int)((ulong)keys[i] & SequenceMask)];
            }
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                scratch[i] = commands[(int)(packedKeys[i] & pendingIndexMask)];
            }
        }

        (commands, scratch) = (scratch, commands);
        Array.Clear(scratch, 0, n);
    }

    private void Grow() => Grow(commands.Length * 2);

    private void Grow(int size)
    {
        Array.Resize(ref commands, size);
        scratch = new DrawCommand[size];
        keys = new UInt128[size];
        packedKeys = new ulong[size];
        packedScratch = new ulong[size];
    }

    private static uint LayerKey(int layer) => (uint)Math.Clamp(layer, 0, 255);

    // Flipping the sign bit orders negative orders below positive ones as unsigned numbers.
    private static uint OrderKey(int order) => (uint)(order ^ int.MinValue);

    private static uint QueueKey(Material? material) => (uint)Math.Clamp(material?.RenderQueue ?? Shader.TransparentQueue, 0, MaxQueue);

    private static int BitsFor(uint range) => 32 - System.Numerics.BitOperations.LeadingZeroCount(range);

    // Least significant byte first, each pass stable; passes whose byte is the same in every key are skipped.
    private static void RadixSort(Span<ulong> keys, Span<ulong> temp, int bits)
    {
        Span<int> counts = stackalloc int[256];
        Span<ulong> from = keys, to = temp;
        for (int shift = 0; shift < bits; shift += 8)
        {
            counts.Clear();
            foreach (ulong k in from)
            {
                counts[(int)(k >> shift) & 0xFF]++;
            }

            if (counts[(int)(from[0] >> shift) & 0xFF] == from.Length)
            {
                continue;
            }

            int total = 0;
            for (int d = 0; d < 256; d++)
            {
                int c = counts[d];
                counts[d] = total;
                total += c;
            }

            foreach (ulong k in from)
            {
                to[counts[(int)(k >> shift) & 0xFF]++] = k;
            }

            Span<ulong> swap = from;
            from = to;
            to = swap;
        }

        if (from != keys)
        {
            from.CopyTo(keys);
        }
    }

    /// <summary>Walks the draws without allocating.</summary>
    public struct Enumerator : IEnumerator<DrawCommand>
    {
        private readonly DrawList list;
        private int index;

        internal Enumerator(DrawList list)
        {
            this.list = list;
            index = -1;
        }

        public readonly DrawCommand Current => list.commands[index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < list.Count;

        public void Reset() => index = -1;

        public readonly void Dispose()
        {
        }
    }
}
