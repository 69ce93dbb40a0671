namespace Engine.Rendering;

/// <summary>What a draw command puts on screen.</summary>
public enum DrawKind
{
    Sprite,
    Mesh,
    Text,
}
