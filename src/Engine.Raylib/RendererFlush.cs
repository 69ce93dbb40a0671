using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Hands the GL draws made so far to the renderer without waiting for them. A software renderer rasterises only
/// what was handed over, so a flush after a large draw lets its threads fill those pixels while the main thread
/// goes on making the next draws, instead of starting on the whole frame at the swap. Main thread only.
/// </summary>
internal static unsafe class RendererFlush
{
    // The loader inside the Raylib library keeps the context's entry points in exported pointer variables.
    private static readonly nint* FlushSlot = FindSlot();

    /// <summary>Flushes the current context; does nothing when the entry point cannot be found.</summary>
    public static void Run()
    {
        nint flush = FlushSlot is null ? 0 : *FlushSlot;
        if (flush != 0)
        {
            ((delegate* unmanaged<void>)flush)();
        }
    }

    private static nint* FindSlot() =>
        NativeLibrary.TryLoad(Raylib_cs.Raylib.NativeLibName, typeof(Raylib_cs.Raylib).Assembly, null, out nint library) &&
        NativeLibrary.TryGetExport(library, "glad_glFlush", out nint slot)
            ? (nint*)slot
            : null;
}
