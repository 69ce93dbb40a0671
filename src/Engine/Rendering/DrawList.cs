using System.Collections;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The draws of one frame. <see cref="Sort"/> orders them by sorting layer, then order in layer, then the material's
/// render queue (a draw without a material counts as the transparent queue), then submission order (stable). Buffers grow when needed and are reused, so a steady frame allocates nothing.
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

    public DrawList(int capacity = 256)
    {
        capacity = Math.Max(capacity, 4);
        commands = new DrawCommand[capacity];
        scratch = new DrawCommand[capacity];
        keys = new UInt128[capacity];
    }

    public int Count { get; private set; }

    /// <summary>The largest number of draws one frame may hold.</summary>
    public static int MaxCount => 1 << SequenceBits;

    /// <summary>The draw at this position (submission order until <see cref="Sort"/>, sorted after).</summary>
    public ref readonly DrawCommand this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
            return ref commands[index];
        }
    }

    DrawCommand IReadOnlyList<DrawCommand>.this[int index] => this[index];

    /// <summary>The draws as a span, valid until the next change.</summary>
    public ReadOnlySpan<DrawCommand> AsSpan() => commands.AsSpan(0, Count);

    internal Span<DrawCommand> AsWritableSpan() => commands.AsSpan(0, Count);

    public void Clear()
    {
        // Drop references so destroyed sprites and meshes are not kept alive by last frame's list.
        Array.Clear(commands, 0, Count);
        Count = 0;
    }

    /// <summary>Appends a draw and stamps its submission order.</summary>
    public void Add(in DrawCommand command)
    {
        if (Count == commands.Length)
        {
            if (Count >= MaxCount)
            {
                throw new InvalidOperationException($"A frame holds at most {MaxCount} draws.");
            }

            Grow();
        }

        ref DrawCommand slot = ref commands[Count];
        slot = command;
        slot.Sequence = Count;
        Count++;
    }

    /// <summary>Orders the draws back to front: layer, then order in layer, then render queue, then submission order.</summary>
    public void Sort()
    {
        int n = Count;

        // A list filled by CopyFrom has no sort buffers yet.
        if (scratch.Length < commands.Length)
        {
            scratch = new DrawCommand[commands.Length];
            keys = new UInt128[commands.Length];
        }

        for (int i = 0; i < n; i++)
        {
            ref readonly DrawCommand c = ref commands[i];
            ulong layer = (ulong)Math.Clamp(c.Layer, 0, 255);
            ulong order = (uint)(c.Order ^ int.MinValue);
            ulong queue = (ulong)Math.Clamp(c.Material?.RenderQueue ?? Shader.TransparentQueue, 0, MaxQueue);
            keys[i] = new UInt128((layer << 56) | (order << QueueBits) | queue, (uint)i);
        }

        // Keys are unique (the index is part of them), so an unstable sort gives a stable order.
        keys.AsSpan(0, n).Sort();
        for (int i = 0; i < n; i++)
        {
            scratch[i] = commands[(int)((ulong)keys[i] & SequenceMask)];
        }

        (commands, scratch) = (scratch, commands);
        Array.Clear(scratch, 0, n);
    }

    /// <summary>
    /// Where painting starts: the last picture draw that covers the whole target (nothing under it is seen), or 0.
    /// A picture applied in place covers nothing.
    /// </summary>
    public int FirstVisible()
    {
        for (int i = Count - 1; i >= 0; i--)
        {
            if (commands[i].Kind == DrawKind.Picture && commands[i].Picture is not null)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>Makes this list a copy of another (reusing buffers, grown at once to its size).</summary>
    public void CopyFrom(DrawList other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Clear();

        // One step to the size needed, and no sort buffers: a copy is read, not sorted, so most never need them.
        if (commands.Length < other.Count)
        {
            commands = new DrawCommand[(int)BitOperations.RoundUpToPowerOf2((uint)other.Count)];
        }

        other.AsSpan().CopyTo(commands);
        Count = other.Count;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<DrawCommand> IEnumerable<DrawCommand>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Grow()
    {
        int size = commands.Length * 2;
        Array.Resize(ref commands, size);
        scratch = new DrawCommand[size];
        keys = new UInt128[size];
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
