namespace Engine.Rendering;

/// <summary>What a draw command puts on screen.</summary>
public enum DrawKind
{
    Sprite,
    Mesh,
    Text,

    /// <summary>A line strip: its quads are in <see cref="DrawCommand.Mesh"/>, drawn as a mesh is.</summary>
    Line,

    /// <summary>A whole picture (<see cref="DrawCommand.Picture"/>) over the full target, through its material: an image effect's output.</summary>
    Picture,
}
