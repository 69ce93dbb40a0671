using Engine.Core;
using Engine.Resources;

namespace Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh, shared with whoever else uses it.</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>Same as <see cref="SharedMesh"/>; a mesh built in code is normally this object's own.</summary>
    [NotStored]
    public Mesh? Mesh
    {
        get => SharedMesh;
        set => SharedMesh = value;
    }
}
