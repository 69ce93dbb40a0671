namespace Engine.Rendering;

/// <summary>Enabled renderers on active objects, in the order they were enabled (the tie-break of the draw order).</summary>
internal static class RendererRegistry
{
    private static readonly List<Renderer> Renderers = [];

    public static int Count => Renderers.Count;

    public static void Add(Renderer renderer)
    {
        if (!Renderers.Contains(renderer))
        {
            Renderers.Add(renderer);
        }
    }

    // Removal keeps the others' order, so equal-order draws never swap places when one object goes away.
    public static void Remove(Renderer renderer) => Renderers.Remove(renderer);

    public static Renderer Get(int index) => Renderers[index];

    public static void Reset() => Renderers.Clear();
}
