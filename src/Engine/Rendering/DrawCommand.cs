using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One thing drawn in a frame: a sprite quad, a mesh or a line of text, with its world transform, sorting layer,
/// order in layer and tint. Text size is in world units (the height of a line).
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind { get; set; }

    /// <summary>Name of the scene object that drew it (for tests and diagnostics).</summary>
    public string ObjectName { get; set; }

    public Matrix4x4 World { get; set; }

    /// <summary>Where the object that drew it stands (its world position): the parts of one skeletal figure share it.</summary>
    public Vector3 Origin { get; set; }

    public int Layer { get; set; }
    public int Order { get; set; }
    public Color Tint { get; set; }
    public Sprite? Sprite { get; set; }
    public Mesh? Mesh { get; set; }
    public int SubMesh { get; set; }
    public Material? Material { get; set; }
    public string? Text { get; set; }

    /// <summary>Colour of each character of <see cref="Text"/> by position (times the tint); none draws all in the tint.</summary>
    public Color[]? TextColors { get; set; }
    public float FontSize { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>
    /// The picture a <see cref="DrawKind.Picture"/> draw puts over the whole target; none applies the material over
    /// what the target already shows (see <see cref="ImageEffectShaders.AppliesInPlace"/>).
    /// </summary>
    public RenderTexture? Picture { get; set; }

    /// <summary>Position in submission order within its frame (set by <see cref="DrawList.Add"/>).</summary>
    public int Sequence { get; set; }

    public readonly Vector3 Position => World.Translation;

    public readonly string LayerName => SortingLayers.NameOf(Layer);

    /// <summary>What was drawn: the sprite's, mesh's name, or the text.</summary>
    public readonly string What => Kind switch
    {
        DrawKind.Sprite => Sprite?.Name ?? "",
        DrawKind.Mesh or DrawKind.Line => Mesh?.Name ?? "",
        DrawKind.Picture => Picture?.Name ?? "",
        _ => Text ?? "",
    };

    public override readonly string ToString() =>
        $"{Kind} {What} of {ObjectName} at {Position} in {LayerName}/{Order}";
}
