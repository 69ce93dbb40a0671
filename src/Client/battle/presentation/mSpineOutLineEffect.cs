using Engine.Core;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>
/// A camera image effect that outlines two groups of renderers, the left side's in blue and the right side's in red:
/// each frame in which both lists hold renderers, a hidden camera "OutlineCamera" renders them as flat silhouettes
/// of their side's colour (it draws only those two groups), and the composite draws a line where a silhouette ends. Every slot of a side's renderers
/// shares that side's one material, so the texture copied last is the one its silhouettes use. Main thread only.
/// </summary>
public sealed class mSpineOutLineEffect : Component, IImageEffect
{
    public const string OutlineCameraName = "OutlineCamera";

    public List<Renderer> leftSideRenders = [];
    public List<Renderer> rightSideRenders = [];
    public Shader? outlineShader;
    public Shader? outlineBufferShader;
    public Material? outlineShaderMaterial;
    public float lineThickness = 1.5f;
    public float lineIntensity = 0.5f;
    public bool flipY;
    public Material? outlineRedMaterial;
    public Material? outlineBlueMaterial;
    public RenderTexture? renderTexture;
    public readonly List<Material?[]> leftOriginalMaterials = [];
    public readonly List<Material?[]> rightOriginalMaterials = [];

    private readonly Dictionary<Renderer, Material[]> sideSlots = [];
    private readonly List<Renderer> outlined = [];
    private Camera? outlineCamera;
    private Camera? own;

    public bool IsActive => IsActiveAndEnabled;

    public void OnBeforeCull(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        renderTexture = null;
        if (leftSideRenders.Count == 0 || rightSideRenders.Count == 0 || outlineBlueMaterial is null || outlineRedMaterial is null)
        {
            return;
        }

        renderTexture = RenderTexture.GetTemporary(camera.PixelWidth, camera.PixelHeight, 16);
        if (IsNone(outlineCamera))
        {
            outlineCamera = new SceneObject(OutlineCameraName).AddComponent<Camera>();
            outlineCamera.Enabled = false;
        }

        // Only the two groups: a copy of the camera would draw, and outline, everything it sees.
        outlineCamera.CopyFrom(camera);
        outlineCamera.BackgroundColor = Color.Clear;
        outlined.Clear();
        outlined.AddRange(leftSideRenders);
        outlined.AddRange(rightSideRenders);
        outlineCamera.OnlyRenderers = outlined;
        SharedSlotSwap.Apply(leftSideRenders, outlineBlueMaterial, leftOriginalMaterials, sideSlots);
        SharedSlotSwap.Apply(rightSideRenders, outlineRedMaterial, rightOriginalMaterials, sideSlots);
        outlineCamera.TargetTexture = renderTexture;
        outlineCamera.Render();
        SharedSlotSwap.Restore(leftSideRenders, leftOriginalMaterials);
        SharedSlotSwap.Restore(rightSideRenders, rightOriginalMaterials);
    }

    public void OnPictureDone(RenderTexture source, RenderTexture? destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (renderTexture is null || outlineShaderMaterial is null)
        {
            // No outline picture this frame: the camera's picture goes on as it is.
            PostProcess.Copy(source, destination, null);
            return;
        }

        SetProperties();
        outlineShaderMaterial.SetRenderTexture(ImageEffectShaders.OutlineInput, renderTexture);
        PostProcess.Copy(source, destination, outlineShaderMaterial);
        RenderTexture.ReleaseTemporary(renderTexture);
        renderTexture = null;
    }

    protected override void OnEnable()
    {
        outlineShader ??= Shader.Find(ImageEffectShaders.OutlineComposite);
        outlineBufferShader ??= Shader.Find(ImageEffectShaders.OutlineBuffer);
        outlineShaderMaterial = new Material(outlineShader!);
        SetProperties();
        outlineRedMaterial ??= SideMaterial(new Color(1f, 0f, 0f, 1f));
        outlineBlueMaterial ??= SideMaterial(new Color(0f, 0f, 1f, 1f));
        own = GetComponent<Camera>();
        own?.AddImageEffect(this);
    }

    protected override void OnDisable()
    {
        own?.RemoveImageEffect(this);
        foreach (var material in new[] { outlineShaderMaterial, outlineRedMaterial, outlineBlueMaterial })
        {
            if (!IsNone(material))
            {
                DestroyImmediate(material);
            }
        }

        outlineShaderMaterial = outlineRedMaterial = outlineBlueMaterial = null;
        outlineShader = outlineBufferShader = null;
        sideSlots.Clear();
        if (!IsNone(outlineCamera))
        {
            DestroyImmediate(outlineCamera.SceneObject);
        }

        outlineCamera = null;
    }

    private Material SideMaterial(Color color)
    {
        var material = new Material(outlineBufferShader!) { RenderQueue = Shader.TransparentQueue };
        material.SetColor(Material.ColorName, color);
        material.SetInt("_SrcBlend", 5);
        material.SetInt("_DstBlend", 10);
        material.SetInt("_ZWrite", 0);
        material.EnableKeyword("_ALPHABLEND_ON");
        material.DisableKeyword("_ALPHATEST_ON");
        material.DisableKeyword("_ALPHAPREMULTIPLY_ON");
        return material;
    }

    private void SetProperties()
    {
        outlineShaderMaterial!.SetFloat("_LineThicknessX", lineThickness / 1000f);
        outlineShaderMaterial.SetFloat("_LineThicknessY", lineThickness * 2f / 1000f);
        outlineShaderMaterial.SetFloat("_LineIntensity", lineIntensity);
        outlineShaderMaterial.SetFloat("_FlipY", flipY ? 1f : 0f);
    }
}
