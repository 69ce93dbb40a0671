using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Client.Story;

/// <summary>
/// Base of the UI particle helpers: the object's particle renderer, that renderer's own material and the toolkit's
/// camera for the object's layer, taken when enabled or started. How to add one: override the enable, disable and
/// <see cref="OnBeforeDraw"/> steps you need; <see cref="Listen"/> asks for the before-draw call.
/// </summary>
public abstract class UiParticleBase : Component, IBeforeDrawListener
{
    public const string ScaleOnMesh = "SCALE_ON_MESH";
    public const string ScaleOnBill = "SCALE_ON_Bill";
    public const string ClipOn = "CLIP_ON";
    public const string PositionName = "_Position";
    public const string ScaleName = "_Scale";
    public const string ClipRangeName = "_ClipRange0";

    public ParticleSystem? pRenderer;
    public Material? dyMaterial;
    public Camera? target;

    /// <summary>True when the renderer draws meshes (render mode Mesh).</summary>
    public bool IsMeshMode => pRenderer?.RenderMode == ParticleRenderMode.Mesh;

    /// <summary>The scale keyword for the renderer's current render mode.</summary>
    public string ScaleKeyword => IsMeshMode ? ScaleOnMesh : ScaleOnBill;

    public virtual void OnBeforeDraw(Renderer renderer, Camera camera)
    {
    }

    /// <summary>Takes the renderer, its own material and the layer's toolkit camera.</summary>
    protected void TakeReferences()
    {
        pRenderer = GetComponent<ParticleSystem>();
        dyMaterial = IsNone(pRenderer) ? null : pRenderer.Material;
        target = UiCamera.FindCameraForLayer(SceneObject.Layer);
    }

    /// <summary>Starts or stops the before-draw calls of the renderer.</summary>
    protected void Listen(bool on)
    {
        if (IsNone(pRenderer))
        {
            return;
        }

        if (on)
        {
            pRenderer.AddBeforeDrawListener(this);
        }
        else
        {
            pRenderer.RemoveBeforeDrawListener(this);
        }
    }
}
