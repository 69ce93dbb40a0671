using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The scene's light: while enabled on an active object, its <see cref="Color"/> tints everything drawn on the
/// lit layers (Environment and Army); the FX layer and the rest keep their own colours. With several lights the
/// first one enabled counts. Main thread only.
/// </summary>
public sealed class AmbientLight : Component
{
    private const int EnvironmentLayer = 1;
    private const int ArmyLayer = 2;

    private static readonly List<AmbientLight> Live = [];

    public Color Color { get; set; } = Color.White;

    /// <summary>The tint of the lit layers this frame: the first enabled light's colour, white without one.</summary>
    public static Color CurrentTint
    {
        get
        {
            foreach (var light in Live)
            {
                if (light.IsActiveAndEnabled)
                {
                    return light.Color;
                }
            }

            return Color.White;
        }
    }

    /// <summary>True for the layers a light tints.</summary>
    public static bool IsLit(int layer) => layer is EnvironmentLayer or ArmyLayer;

    internal static void ResetAll() => Live.Clear();

    protected override void OnEnable()
    {
        if (!Live.Contains(this))
        {
            Live.Add(this);
        }
    }

    protected override void OnDisable() => Live.Remove(this);
}
