namespace Engine.Rendering;

/// <summary>Enabled renderers on active objects, in the order they were enabled (the tie-break of the draw order).</summary>
internal static class RendererRegistry
{
    // Pooled objects enable and disable their renderers all the time, so both are constant time: each renderer
    // knows its slot, a removal leaves a gap, and the gaps are closed (order kept) once per frame before drawing.
    // Slots wrap the reference so that stores need no array type check.
    private static Slot[] slots = new Slot[64];
    private static int count;
    private static int gaps;

    // The enabled renderers that also work in frames nobody sees, in the order they were enabled.
    private static readonly List<Renderer> UnseenWorkerList = [];

    /// <summary>The enabled renderers whose <see cref="Renderer.SkipDraw"/> has work, in the order they were enabled.</summary>
    public static IReadOnlyList<Renderer> UnseenWorkers => UnseenWorkerList;

    /// <summary>How many renderers fit before the registry grows.</summary>
    public static int Capacity => slots.Length;

    public static void Add(Renderer renderer, bool worksUnseen = false)
    {
        if (renderer.RegistryIndex >= 0)
        {
            return;
        }

        if (worksUnseen)
        {
            UnseenWorkerList.Add(renderer);
        }

        // Gaps left by this frame's removals are closed before the array grows: pooled copies that come and go in
        // one frame must not push it past the renderers actually live.
        if (count == slots.Length && Settle() == slots.Length)
        {
            Array.Resize(ref slots, count * 2);
        }

        slots[count].Renderer = renderer;
        renderer.RegistryIndex = count++;
    }

    /// <summary>Room for <paramref name="renderers"/> enabled at once, so that enabling up to that many never grows the registry.</summary>
    public static void Reserve(int renderers)
    {
        if (renderers > slots.Length)
        {
            Array.Resize(ref slots, renderers);
        }

        UnseenWorkerList.EnsureCapacity(renderers);
    }

    // Removal keeps the others' order, so equal-order draws never swap places when one object goes away.
    public static void Remove(Renderer renderer)
    {
        var index = renderer.RegistryIndex;
        if (index < 0)
        {
            return;
        }

        renderer.RegistryIndex = -1;
        UnseenWorkerList.Remove(renderer);
        slots[index].Renderer = null;
        gaps++;
        while (count > 0 && slots[count - 1].Renderer is null)
        {
            count--;
            gaps--;
        }
    }

    /// <summary>Closes the gaps left by removals, keeping the order, and returns the number of renderers.</summary>
    public static int Settle()
    {
        if (gaps > 0)
        {
            var kept = 0;
            for (var i = 0; i < count; i++)
            {
                if (slots[i].Renderer is { } renderer)
                {
                    renderer.RegistryIndex = kept;
                    slots[kept++].Renderer = renderer;
                }
            }

            Array.Clear(slots, kept, count - kept);
            count = kept;
            gaps = 0;
        }

        return count;
    }

    /// <summary>The renderer at <paramref name="index"/>, valid after <see cref="Settle"/>.</summary>
    public static Renderer Get(int index) => slots[index].Renderer!;

    public static void Reset()
    {
        for (var i = 0; i < count; i++)
        {
            if (slots[i].Renderer is { } renderer)
            {
                renderer.RegistryIndex = -1;
            }
        }

        Array.Clear(slots, 0, count);
        count = 0;
        gaps = 0;
        UnseenWorkerList.Clear();
    }

    private struct Slot
    {
        public Renderer? Renderer;
    }
}
