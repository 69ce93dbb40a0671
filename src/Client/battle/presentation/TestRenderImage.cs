using Client.Foundation;
using Engine.Core;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>
/// Debug aid, not used by the battle flow: a camera image effect that, while enabled, draws a list of renderers
/// (each slot through <see cref="outlineRepMaterial"/> carrying that slot's main texture) through the hidden camera
/// "OutlineCamera" and composites the picture with <see cref="outlineShaderMaterial"/> as "_OutlineSource". It sets
/// itself up on its first frame and waits disabled for <see cref="StartBlackCausePause"/>. Main thread only.
/// </summary>
public sealed class TestRenderImage : Component, IImageEffect
{
    public const string AlreadyText = "this ? ***********************************";

    public List<Renderer> outlineRenderers = [];
    public readonly List<Material?[]> outlineMapMaterials = [];
    public Shader? outlineRepShader;
    public Material? outlineRepMaterial;
    public Shader? outlineShader;
    public Material? outlineShaderMaterial;
    public RenderTexture? renderTexture;

    private readonly Dictionary<Renderer, Material[]> slots = [];
    private Camera? outlineCamera;
    private Camera? own;

    /// <summary>Whether the device runs image effects.</summary>
    public static bool CanUsePauseImageEffect => PostProcess.IsSupported;

    public bool IsActive => IsActiveAndEnabled && outlineRepMaterial is not null && outlineShaderMaterial is not null;

    /// <summary>Outlines <paramref name="renderers"/> from the next frame on (logs when it already runs).</summary>
    public void StartBlackCausePause(List<Renderer> renderers)
    {
        if (!CanUsePauseImageEffect)
        {
            return;
        }

        if (Enabled)
        {
            Debugger.Log(AlreadyText);
            return;
        }

        outlineRenderers = renderers ?? [];
        outlineMapMaterials.Clear();
        Enabled = true;
    }

    /// <summary>Stops the outline (logs when it is not running).</summary>
    public void StopBlackPause()
    {
        if (!CanUsePauseImageEffect)
        {
            return;
        }

        if (!Enabled)
        {
            Debugger.Log(AlreadyText + "\u3000");
            return;
        }

        Enabled = false;
    }

    public void OnBeforeCull(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        renderTexture = RenderTexture.GetTemporary(camera.PixelWidth, camera.PixelHeight, 32);
        if (IsNone(outlineCamera))
        {
            outlineCamera = new SceneObject(mSpineOutLineEffect.OutlineCameraName).AddComponent<Camera>();
            outlineCamera.Enabled = false;
        }

        outlineCamera.CopyFrom(camera);
        outlineCamera.BackgroundColor = Color.Clear;
        outlineCamera.OnlyRenderers = outlineRenderers;
        SharedSlotSwap.Apply(outlineRenderers, outlineRepMaterial!, outlineMapMaterials, slots);
        outlineCamera.TargetTexture = renderTexture;
        outlineCamera.Render();
        SharedSlotSwap.Restore(outlineRenderers, outlineMapMaterials);
    }

    public void OnPictureDone(RenderTexture source, RenderTexture? destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        outlineShaderMaterial!.SetRenderTexture(ImageEffectShaders.OutlineInput, renderTexture);
        PostProcess.Copy(source, destination, outlineShaderMaterial);
        RenderTexture.ReleaseTemporary(renderTexture);
        renderTexture = null;
    }

    protected override void OnEnable()
    {
        own ??= GetComponent<Camera>();
        own?.AddImageEffect(this);
    }

    protected override void OnDisable() => own?.RemoveImageEffect(this);

    protected override System.Collections.IEnumerator? Start()
    {
        if (CanUsePauseImageEffect)
        {
            Debugger.Log(" CanUsePauseImageEffect " + CanUsePauseImageEffect);
            if (outlineShader is null)
            {
                Debugger.LogError("this.outlineShader == null!!!");
            }
            else
            {
                outlineShaderMaterial = new Material(outlineShader);
            }

            if (outlineRepShader is null)
            {
                Debugger.LogError("this.outlineRepShader == null!!!");
            }
            else
            {
                outlineRepMaterial = new Material(outlineRepShader);
            }
        }

        Enabled = false;
        return null;
    }

    protected override void OnDestroy()
    {
        if (!IsNone(outlineCamera))
        {
            DestroyImmediate(outlineCamera.SceneObject);
        }
    }
}
