using Engine.Core;
using Engine.Rendering;
using Engine.Transforms;

namespace Client.Battle.Presentation;

/// <summary>A <see cref="BaseMeshDrawCall"/> drawn with a material shared with others (handed in by <see cref="Init"/>).</summary>
public sealed class MeshDrawCall : BaseMeshDrawCall
{
    public Material? shareMaterial;
    public Transform? child;

    public void Init(Material material) => shareMaterial = material;

    public override void UpdateMaterials()
    {
        if (mRenderer != null)
        {
            mRenderer.Enabled = true;
            mRenderer.SharedMaterial = shareMaterial;
        }
    }

    protected override void Awake()
    {
        var holder = new SceneObject("child");
        holder.Transform.SetParent(Transform, false);
        child = holder.Transform;
    }
}
