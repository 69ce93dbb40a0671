namespace Engine.Rendering;

/// <summary>What a draw command puts on screen.</summary>
public enum DrawKind
{
    Sprite,
    Mesh,
    Text,

    /// <summary>A line strip: its quads are in <see cref="DrawCommand.Mesh"/>, drawn as a mesh is.</summary>
    Line,
}
