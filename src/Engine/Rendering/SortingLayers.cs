namespace Engine.Rendering;

/// <summary>The sorting layers, drawn back to front in this order; a renderer's order in layer sorts within one.</summary>
public static class SortingLayers
{
    public const string Default = "Default";
    public const string Environment = "Environment";
    public const string Army = "Army";
    public const string Fx = "FX";

    private static readonly string[] Names = [Default, Environment, Army, Fx];

    public static int Count => Names.Length;

    /// <summary>The layer's position in the drawing order, or -1 for a name that is not a sorting layer.</summary>
    public static int IndexOf(string? name)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of the layer at this position; out-of-range indices give "Default".</summary>
    public static string NameOf(int index) => (uint)index < (uint)Names.Length ? Names[index] : Default;
}
