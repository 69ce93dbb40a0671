using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;
using Engine.Rendering;
using Engine.Transforms;

namespace Client.Battle.Presentation;

/// <summary>
/// The hero highlight on "hL" [effect name, hero transform], an image effect of the battle camera: for the effect's
/// <c>delay</c> seconds the highlight template sits under the hero's "graphic", and each frame two hidden cameras
/// render the scene again with the hero unlit ("setShotHeroBlack") and the highlight layer alone
/// ("onlySeePointLight") into temporary pictures, which the composite lays over the camera's own picture. A second
/// request for the same hero refreshes its entry (the older highlight object goes). Disabled, and free, while no
/// highlight runs. Main thread only.
/// </summary>
public sealed class mTestRenderImageV2 : View, IImageEffect
{
    public const string EffectFolder = "battle/FX/localHighLightEffect";
    public const string ConfigFolder = EffectFolder + "/SpawnConfig";
    public const string HeroCameraName = "setShotHeroBlack";
    public const string LightCameraName = "onlySeePointLight";

    /// <summary>The layer a highlight template must be on to show in the light picture.</summary>
    public const int HighlightLayer = 8;

    public readonly Dictionary<string, RenderUnit> renderUnits = new(StringComparer.Ordinal);
    public List<string> notist = [FixNotiConst.hL];
    public Camera? mCamera;
    public Shader? outlineRepShader;
    public Material? outlineRepMaterial;
    public Shader? outlineBiltShader;
    public Material? outlineBiltMaterial;

    private readonly List<EngineObject> preloaded = [];
    private Camera? _setShotHeroBlackCamera;
    private Camera? _onlySeePointLightCamera;
    private bool registered;

    /// <summary>One highlighted hero: its renderer, its own and replacement materials, the highlight object and the timer that ends it.</summary>
    public sealed class RenderUnit
    {
        public Renderer? renderer;
        public Material?[] initMaterials = [];
        public Material[] replaceMaterials = [];
        public SceneObject? instanceHightPoint;

        /// <summary>Everything that draws on the renderer's object (a figure stands in for its picture there).</summary>
        public Renderer[] drawn = [];

        /// <summary>The renderers of the highlight object (its glow).</summary>
        public Renderer[] glow = [];
        public TimerHandle timer = new();
        public Action? end;
    }

    /// <summary>This frame's picture of the scene with the highlighted heroes unlit.</summary>
    public RenderTexture? renderTexture { get; private set; }

    /// <summary>This frame's picture of the highlight layer on transparent black.</summary>
    public RenderTexture? renderTextureV2 { get; private set; }

    public bool IsActive => IsActiveAndEnabled;

    /// <summary>Reads the highlight templates and their settings at battle load, kept while this manager lives.</summary>
    public void Preload()
    {
        preloaded.AddRange(HotResources.LoadAll<SceneObject>(EffectFolder));
        preloaded.AddRange(HotResources.LoadAll<trigger_highlight_effect>(ConfigFolder));
    }

    public override void OnMessage(IMessage message)
    {
        if (message?.Name != FixNotiConst.hL || message.Body is not object?[] { Length: >= 2 } body
            || body[0] is not string name || body[1] is not Transform hero || IsNone(hero.SceneObject))
        {
            return;
        }

        var graphic = hero.Find("graphic");
        var renderer = hero.Find("graphic/renderer")?.SceneObject.GetComponent<Renderer>();
        if (graphic is null || renderer is null || !BattleResourceName.IsPlainRelative(name)
            || HotResources.Load(EffectFolder + "/" + name) is not SceneObject template)
        {
            return;
        }

        var highlight = Instantiate(template);
        highlight.Transform.SetParent(graphic, false);
        highlight.Transform.LocalPosition = template.Transform.LocalPosition;
        highlight.Transform.LocalRotation = template.Transform.LocalRotation;
        highlight.Transform.LocalScale = template.Transform.LocalScale;
        highlight.Layer = template.Layer;
        var config = HotResources.Load<trigger_highlight_effect>(ConfigFolder + "/" + name);
        AddStartShotEffect(hero.SceneObject.Name, renderer, config?.delay ?? new trigger_highlight_effect().delay, highlight);
    }

    /// <summary>Highlights <paramref name="renderer"/> for <paramref name="delayTime"/> seconds under <paramref name="key"/>.</summary>
    public void AddStartShotEffect(string key, Renderer renderer, float delayTime, SceneObject highLight)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(renderer);
        if (!PostProcess.IsSupported)
        {
            return;
        }

        Enabled = true;
        EnsureMaterials();
        if (!renderUnits.TryGetValue(key, out var unit))
        {
            unit = new RenderUnit();
            var k = key;
            unit.end = () => Remove(k);
            renderUnits.Add(key, unit);
        }
        else if (!IsNone(unit.instanceHightPoint) && unit.instanceHightPoint != highLight)
        {
            Destroy(unit.instanceHightPoint!);
        }

        if (unit.renderer != renderer || unit.replaceMaterials.Length == 0)
        {
            DestroyMaterials(unit);

            // A renderer without materials draws with the default one: it still has one slot to replace.
            var slots = Math.Max(1, renderer.SharedMaterials.Length);
            unit.replaceMaterials = new Material[slots];
            for (var i = 0; i < slots; i++)
            {
                unit.replaceMaterials[i] = new Material(outlineRepMaterial!) { Name = outlineRepMaterial!.Name + " (Replace)" };
            }
        }

        unit.renderer = renderer;
        unit.drawn = renderer.SceneObject.GetComponents<Renderer>();
        unit.glow = highLight.GetComponentsInChildren<Renderer>();
        unit.instanceHightPoint = highLight;
        TimerScheduler.Default.Once(unit.timer, delayTime, unit.end!);
    }

    public void OnBeforeCull(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (renderUnits.Count == 0)
        {
            Enabled = false;
            return;
        }

        renderTexture = RenderTexture.GetTemporary(camera.PixelWidth, camera.PixelHeight, 32);
        renderTextureV2 = RenderTexture.GetTemporary(camera.PixelWidth, camera.PixelHeight, 32);
        var heroCamera = _setShotHeroBlackCamera ??= MakeCamera(HeroCameraName);
        var lightCamera = _onlySeePointLightCamera ??= MakeCamera(LightCameraName);

        // Copied every frame, so the pictures follow the camera through drags and shakes.
        heroCamera.CopyFrom(camera);
        lightCamera.CopyFrom(camera);
        lightCamera.BackgroundColor = Color.Clear;
        lightCamera.CullingMask = 1 << HighlightLayer;

        // The unlit picture differs from the camera's own only around the heroes, and the glow lies about them:
        // drawing just there gives the same composite for far less fill.
        heroCamera.ClipBounds = Pad(Around(false), 0.2f);
        lightCamera.ClipBounds = Pad(Around(true), 1f);

        foreach (var unit in renderUnits.Values)
        {
            if (IsNone(unit.renderer))
            {
                continue;
            }

            unit.initMaterials = unit.renderer.SharedMaterials;
            for (var i = 0; i < unit.replaceMaterials.Length; i++)
            {
                var own = i < unit.initMaterials.Length ? unit.initMaterials[i] : null;
                unit.replaceMaterials[i].SetTexture(Material.MainTextureName, own?.GetTexture(Material.MainTextureName));
                unit.replaceMaterials[i].SetTexture("_AlphaTex", own?.GetTexture("_AlphaTex"));
            }

            unit.renderer.SharedMaterials = unit.replaceMaterials;
        }

        heroCamera.TargetTexture = renderTexture;
        heroCamera.Render();
        lightCamera.TargetTexture = renderTextureV2;
        lightCamera.Render();

        foreach (var unit in renderUnits.Values)
        {
            if (!IsNone(unit.renderer))
            {
                unit.renderer.SharedMaterials = unit.initMaterials;
            }
        }
    }

    public void OnPictureDone(RenderTexture source, RenderTexture? destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        outlineBiltMaterial!.SetRenderTexture(ImageEffectShaders.HeroInput, renderTexture);
        outlineBiltMaterial.SetRenderTexture(ImageEffectShaders.LightInput, renderTextureV2);
        PostProcess.Copy(source, destination, outlineBiltMaterial);
        RenderTexture.ReleaseTemporary(renderTexture);
        RenderTexture.ReleaseTemporary(renderTextureV2);
    }

    protected override System.Collections.IEnumerator? Start()
    {
        // Devices without image effects never register, so highlights never show there.
        if (!PostProcess.IsSupported)
        {
            Enabled = false;
            return null;
        }

        if (!registered)
        {
            RegisterMessage(this, notist);
            registered = true;
        }

        mCamera = GetComponent<Camera>() ?? Camera.Main;
        mCamera?.AddImageEffect(this);
        EnsureMaterials();
        return null;
    }

    protected override void OnDestroy()
    {
        mCamera?.RemoveImageEffect(this);
        if (registered)
        {
            RemoveMessage(this, notist);
        }

        foreach (var unit in renderUnits.Values)
        {
            TimerScheduler.Default.Cancel(unit.timer);
            if (!IsNone(unit.renderer) && ReferenceEquals(unit.renderer.SharedMaterials, unit.replaceMaterials))
            {
                unit.renderer.SharedMaterials = unit.initMaterials;
            }

            DestroyMaterials(unit);
            if (!IsNone(unit.instanceHightPoint))
            {
                Destroy(unit.instanceHightPoint!);
            }
        }

        renderUnits.Clear();
        DestroyCamera(_setShotHeroBlackCamera);
        DestroyCamera(_onlySeePointLightCamera);
        DestroyMaterial(outlineRepMaterial);
        DestroyMaterial(outlineBiltMaterial);
    }

    // The box around every highlighted hero's figure (and, with glow, its highlight object's draws too).
    private Bounds? Around(bool glow)
    {
        Bounds? all = null;
        foreach (var unit in renderUnits.Values)
        {
            all = Union(all, unit.drawn);
            if (glow)
            {
                all = Union(all, unit.glow);
            }
        }

        return all;
    }

    private static Bounds? Union(Bounds? all, Renderer[] renderers)
    {
        foreach (var r in renderers)
        {
            if (!IsNone(r) && r.IsActiveAndEnabled)
            {
                var b = r.Bounds;
                all = all is { } so ? Bounds.FromMinMax(System.Numerics.Vector3.Min(so.Min, b.Min), System.Numerics.Vector3.Max(so.Max, b.Max)) : b;
            }
        }

        return all;
    }

    private static Bounds? Pad(Bounds? box, float by) => box is { } b ? new Bounds(b.Center, b.Size + new System.Numerics.Vector3(by * 2f, by * 2f, 0f)) : null;

    private static Camera MakeCamera(string name)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Enabled = false;
        return camera;
    }

    private static void DestroyCamera(Camera? camera)
    {
        if (!IsNone(camera))
        {
            DestroyImmediate(camera.SceneObject);
        }
    }

    private static void DestroyMaterial(Material? material)
    {
        if (!IsNone(material))
        {
            DestroyImmediate(material);
        }
    }

    private static void DestroyMaterials(RenderUnit unit)
    {
        foreach (var material in unit.replaceMaterials)
        {
            DestroyMaterial(material);
        }

        unit.replaceMaterials = [];
    }

    // The shaders ship with the engine and are found by name.
    private void EnsureMaterials()
    {
        outlineRepShader ??= Shader.Find(ImageEffectShaders.HighlightReplacement)!;
        outlineBiltShader ??= Shader.Find(ImageEffectShaders.HighlightComposite)!;
        if (IsNone(outlineRepMaterial))
        {
            outlineRepMaterial = new Material(outlineRepShader);
        }

        if (IsNone(outlineBiltMaterial))
        {
            outlineBiltMaterial = new Material(outlineBiltShader);
        }
    }

    private void Remove(string key)
    {
        if (!renderUnits.Remove(key, out var unit))
        {
            return;
        }

        DestroyMaterials(unit);
        if (!IsNone(unit.instanceHightPoint))
        {
            Destroy(unit.instanceHightPoint!);
        }
    }
}
