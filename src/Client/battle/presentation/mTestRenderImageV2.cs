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
/// request for the same hero refreshes its entry (the older highlight object goes). Disabled while no highlight
/// runs. What a highlight needs (cameras, each hero's entry and replacement materials, highlight copies) is made at
/// battle load and kept, so a highlight in the fight makes nothing. Main thread only.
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

    private static readonly trigger_highlight_effect DefaultConfig = new();

    private readonly List<EngineObject> preloaded = [];
    private readonly Dictionary<string, SceneObject?> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, trigger_highlight_effect?> configs = new(StringComparer.Ordinal);

    // Ended entries and highlight copies wait here for the next highlight of their hero or template.
    private readonly Dictionary<string, RenderUnit> spareUnits = new(StringComparer.Ordinal);
    private readonly HighlightCopies copies = new();
    private readonly List<Renderer> found = [];
    private readonly List<ParticleSystem> systems = [];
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

    /// <summary>
    /// Reads the highlight templates and their settings at battle load, kept while this manager lives, and readies
    /// a highlight of each template for every hero of <paramref name="units"/>: its entry with replacement
    /// materials, a copy of each template, the helper cameras and pictures.
    /// </summary>
    public void Preload(IReadOnlyList<NormalControl>? units = null)
    {
        foreach (var template in HotResources.LoadAll<SceneObject>(EffectFolder))
        {
            preloaded.Add(template);
            templates.TryAdd(template.Name, template);
        }

        foreach (var config in HotResources.LoadAll<trigger_highlight_effect>(ConfigFolder))
        {
            preloaded.Add(config);
            configs.TryAdd(config.Name, config);
        }

        if (!PostProcess.IsSupported)
        {
            return;
        }

        EnsureMaterials();
        _setShotHeroBlackCamera ??= MakeCamera(HeroCameraName);
        _onlySeePointLightCamera ??= MakeCamera(LightCameraName);
        var heroes = 0;
        foreach (var unit in units ?? [])
        {
            if (unit is not HeroControl hero || hero.Transform.Find("graphic/renderer")?.SceneObject.GetComponent<Renderer>() is not { } renderer)
            {
                continue;
            }

            heroes++;
            var entry = Entry(hero.SceneObject.Name, spare: true);
            Prepare(entry, renderer);
            renderer.SceneObject.GetComponents(found);
            entry.drawn = Refill(entry.drawn);
        }

        renderUnits.EnsureCapacity(heroes);

        // The entries' value view is made on first use; the first highlighted frame must not make it.
        _ = renderUnits.Values;
        var glowRenderers = -1;
        foreach (var template in templates.Values)
        {
            while (copies.IdleCount(template!) < heroes)
            {
                var copy = copies.Make(template!);
                if (glowRenderers < 0)
                {
                    copy.GetComponentsInChildren(false, found);
                    glowRenderers = found.Count;
                    found.Clear();
                }

                // Room for the particle systems a highlight restarts.
                copy.GetComponentsInChildren(false, systems);
                systems.Clear();

                copies.Park(copy, Transform);
            }
        }

        // Room for the glow of the first template, the one a battle usually has.
        foreach (var entry in spareUnits.Values)
        {
            entry.glow = entry.glow.Length == Math.Max(0, glowRenderers) ? entry.glow : new Renderer[Math.Max(0, glowRenderers)];
        }

        // Each hero's figure gets room for a highlight among its children: hung there once and taken back.
        foreach (var unit in units ?? [])
        {
            if (unit is HeroControl && unit.Transform.Find("graphic") is { } graphic && copies.AnyIdle() is { } copy)
            {
                copy.Transform.SetParent(graphic, false);
                copy.Transform.SetParent(Transform, false);
            }
        }

        // The pictures of the first highlighted frame, and the composite's inputs.
        if ((mCamera ?? Camera.Main) is { } camera && heroes > 0)
        {
            RenderSystem.ReserveOffscreen(2);
            var a = RenderTexture.GetTemporary(camera.PixelWidth, camera.PixelHeight, 32);
            var b = RenderTexture.GetTemporary(camera.PixelWidth, camera.PixelHeight, 32);
            outlineBiltMaterial!.SetRenderTexture(ImageEffectShaders.HeroInput, a);
            outlineBiltMaterial.SetRenderTexture(ImageEffectShaders.LightInput, b);
            RenderTexture.ReleaseTemporary(a);
            RenderTexture.ReleaseTemporary(b);
        }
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
        if (graphic is null || renderer is null || Template(name) is not { } template)
        {
            return;
        }

        var highlight = copies.Take(template);
        highlight.Transform.SetParent(graphic, false);
        highlight.Transform.LocalPosition = template.Transform.LocalPosition;
        highlight.Transform.LocalRotation = template.Transform.LocalRotation;
        highlight.Transform.LocalScale = template.Transform.LocalScale;
        highlight.Layer = template.Layer;
        highlight.SetActive(true);

        // A copy played before starts again from its seed, as a new copy would, with none of its old particles.
        highlight.GetComponentsInChildren(false, systems);
        foreach (var system in systems)
        {
            system.Simulate(0f, restart: true);
        }

        systems.Clear();
        AddStartShotEffect(hero.SceneObject.Name, renderer, Config(name)?.delay ?? DefaultConfig.delay, highlight);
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
            unit = Entry(key, spare: false);
        }
        else if (!IsNone(unit.instanceHightPoint) && unit.instanceHightPoint != highLight)
        {
            copies.Park(unit.instanceHightPoint!, Transform);
        }

        Prepare(unit, renderer);
        unit.renderer = renderer;
        renderer.SceneObject.GetComponents(found);
        unit.drawn = Refill(unit.drawn);
        highLight.GetComponentsInChildren(false, found);
        unit.glow = Refill(unit.glow);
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
        _setShotHeroBlackCamera ??= MakeCamera(HeroCameraName);
        _onlySeePointLightCamera ??= MakeCamera(LightCameraName);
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

        foreach (var unit in spareUnits.Values)
        {
            DestroyMaterials(unit);
        }

        copies.DestroyIdle();
        renderUnits.Clear();
        spareUnits.Clear();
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

    // An ended entry keeps its materials and waits for its hero's next highlight.
    private void Remove(string key)
    {
        if (!renderUnits.Remove(key, out var unit))
        {
            return;
        }

        if (!IsNone(unit.instanceHightPoint))
        {
            copies.Park(unit.instanceHightPoint!, Transform);
        }

        unit.instanceHightPoint = null;
        unit.renderer = null;
        unit.initMaterials = [];
        spareUnits[key] = unit;
    }

    // The entry of a key: a spare one when there is, else a new one with its end made once.
    private RenderUnit Entry(string key, bool spare)
    {
        if (!spareUnits.Remove(key, out var unit))
        {
            unit = NewUnit(key);
        }

        (spare ? spareUnits : renderUnits)[key] = unit;
        return unit;
    }

    // Apart from Entry, so that only a new entry makes the end's closure.
    private RenderUnit NewUnit(string key) => new() { end = () => Remove(key) };

    // One replacement per material slot of the renderer (a renderer without materials draws with the default one:
    // it still has one slot), their texture slots set once so a frame's texture swap adds none.
    private void Prepare(RenderUnit unit, Renderer renderer)
    {
        var slots = Math.Max(1, renderer.SharedMaterials.Length);
        if (unit.replaceMaterials.Length == slots && AllAlive(unit.replaceMaterials))
        {
            return;
        }

        DestroyMaterials(unit);
        unit.replaceMaterials = new Material[slots];
        for (var i = 0; i < slots; i++)
        {
            var material = new Material(outlineRepMaterial!) { Name = outlineRepMaterial!.Name + " (Replace)" };
            material.SetTexture(Material.MainTextureName, null);
            material.SetTexture("_AlphaTex", null);
            unit.replaceMaterials[i] = material;
        }
    }

    private static bool AllAlive(Material[] materials)
    {
        foreach (var material in materials)
        {
            if (IsNone(material))
            {
                return false;
            }
        }

        return true;
    }

    private T[] Refill<T>(T[] kept)
        where T : Renderer
    {
        var result = kept.Length == found.Count ? kept : new T[found.Count];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = (T)found[i];
        }

        found.Clear();
        return result;
    }

    private SceneObject? Template(string name)
    {
        if (!templates.TryGetValue(name, out var template))
        {
            // Names read at load are the folder's own; any other is checked before it is loaded.
            if (!BattleResourceName.IsPlainRelative(name))
            {
                return null;
            }

            template = HotResources.Load(EffectFolder + "/" + name) as SceneObject;
            templates.Add(name, template);
        }

        return template;
    }

    private trigger_highlight_effect? Config(string name)
    {
        if (!configs.TryGetValue(name, out var config))
        {
            config = HotResources.Load<trigger_highlight_effect>(ConfigFolder + "/" + name);
            configs.Add(name, config);
        }

        return config;
    }
}
