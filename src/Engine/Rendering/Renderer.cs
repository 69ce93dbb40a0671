using Engine.Core;
using Engine.Resources;

namespace Engine.Rendering;

/// <summary>
/// Base of everything that draws: sorting layer and order in layer, materials, world bounds. Enabled renderers
/// on active objects submit their draws once per frame, after LateUpdate.
/// </summary>
public abstract class Renderer : Component
{
    private static readonly HashSet<string> WarnedLayerNames = new(StringComparer.Ordinal);

    private int sortingLayer;
    private Material?[] sharedMaterials = [];

    [NonSerialized]
    private bool ownsMaterial;

    /// <summary>Slot in the renderer registry, -1 when not in it; never copied to a clone.</summary>
    [NonSerialized]
    internal int RegistryIndex = -1;

    [NonSerialized]
    private List<IBeforeDrawListener>? beforeDraw;

    /// <summary>One of "Default", "Environment", "Army", "FX"; another name logs a warning once and means "Default".</summary>
    public string SortingLayerName
    {
        get => SortingLayers.NameOf(sortingLayer);
        set
        {
            int index = SortingLayers.IndexOf(value);
            if (index < 0)
            {
                if (WarnedLayerNames.Add(value ?? ""))
                {
                    Log.Warning($"\"{value}\" is not a sorting layer; \"{SortingLayers.Default}\" is used.");
                }

                index = 0;
            }

            sortingLayer = index;
        }
    }

    /// <summary>The sorting layer's position in the drawing order (0 = "Default" ... 3 = "FX").</summary>
    [NotStored]
    public int SortingLayerIndex
    {
        get => sortingLayer;
        set => sortingLayer = (uint)value < (uint)SortingLayers.Count ? value : 0;
    }

    /// <summary>Order within the sorting layer: higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>The first material, shared with whoever else uses it.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0)
            {
                sharedMaterials = new Material?[1];
            }

            sharedMaterials[0] = value;
            ownsMaterial = false;
        }
    }

    /// <summary>The first material as this renderer's own copy (made on first read), so changes touch no other renderer.</summary>
    [NotStored]
    public Material Material
    {
        get
        {
            if (!ownsMaterial || IsNone(SharedMaterial))
            {
                Material source = SharedMaterial is { IsAlive: true } shared ? shared : new Material(Shader.Default);
                var own = new Material(source) { Name = source.Name + " (Instance)" };
                SharedMaterial = own;
                ownsMaterial = true;
            }

            return SharedMaterial!;
        }
        set => SharedMaterial = value;
    }

    /// <summary>One material per sub-mesh slot (the stored array; assign a new one to change it).</summary>
    public Material?[] SharedMaterials
    {
        get => sharedMaterials;
        set
        {
            sharedMaterials = value ?? [];
            ownsMaterial = false;
        }
    }

    /// <summary>Tells <paramref name="listener"/> before each draw of this renderer until it is removed; adding twice adds once.</summary>
    public void AddBeforeDrawListener(IBeforeDrawListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        beforeDraw ??= [];
        if (!beforeDraw.Contains(listener))
        {
            beforeDraw.Add(listener);
        }
    }

    public void RemoveBeforeDrawListener(IBeforeDrawListener listener) => beforeDraw?.Remove(listener);

    /// <summary>Runs the before-draw listeners for one camera; one that throws is logged and the others still run.</summary>
    internal void NotifyBeforeDraw(Camera camera)
    {
        if (beforeDraw is not { Count: > 0 } listeners)
        {
            return;
        }

        for (var i = 0; i < listeners.Count; i++)
        {
            try
            {
                listeners[i].OnBeforeDraw(this, camera);
            }
            catch (Exception e)
            {
                Log.Exception(e, "before-draw step of " + SceneObject.Name);
            }
        }
    }

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Appends this frame's draws. Called by the render system for enabled renderers on active objects.</summary>
    internal abstract void Submit(DrawList draws);

    /// <summary>
    /// Called instead of <see cref="Submit"/> in a frame nobody sees: a renderer whose submit step also runs logic
    /// that must happen every frame does that here; drawing state is rebuilt by the next submit anyway.
    /// </summary>
    internal virtual void SkipDraw()
    {
    }

    /// <summary>Appends a draw stamped like <see cref="NewDraw"/>, to be filled in place.</summary>
    internal ref DrawCommand AddDraw(DrawList draws, DrawKind kind)
    {
        ref DrawCommand d = ref draws.AddBlank();
        d.World = WorldMatrix.Of(Transform);
        d.Kind = kind;
        d.ObjectName = SceneObject.Name;
        d.Origin = d.World.Translation;
        d.Layer = sortingLayer;
        d.Order = SortingOrder;
        d.Tint = Color.White;
        return ref d;
    }

    /// <summary>A draw stamped with this renderer's object, layer and order.</summary>
    internal DrawCommand NewDraw(DrawKind kind)
    {
        var world = WorldMatrix.Of(Transform);
        return new()
        {
            Kind = kind,
            ObjectName = SceneObject.Name,
            World = world,
            Origin = world.Translation,
            Layer = sortingLayer,
            Order = SortingOrder,
            Tint = Color.White,
        };
    }

    /// <summary>
    /// Gives the registry of enabled renderers room for every renderer that exists now, active or not, and a few
    /// more: a scene whose copies are all made ahead then enables and disables them without growing it.
    /// </summary>
    public static void ReserveForScene()
    {
        int existing = SceneQuery.FindObjectsOfType<Renderer>(true).Length;
        RendererRegistry.Reserve(existing + (existing / 8));
    }

    /// <summary>Whether <see cref="SkipDraw"/> has work to do, so a frame nobody sees calls it.</summary>
    private protected virtual bool WorksUnseen => false;

    protected sealed override void OnEnable()
    {
        RendererRegistry.Add(this, WorksUnseen);
        OnRendererEnabled();
    }

    protected sealed override void OnDisable()
    {
        RendererRegistry.Remove(this);
        OnRendererDisabled();
    }

    /// <summary>For renderers of this assembly that act on enable (registration is done by the base).</summary>
    private protected virtual void OnRendererEnabled()
    {
    }

    private protected virtual void OnRendererDisabled()
    {
    }
}
