using System.Numerics;
using Engine.Rendering;
using Engine.Timing;

namespace Engine.Skeleton;

/// <summary>
/// A skeletal figure on its object: plays its <see cref="SkeletonState"/> on scaled frame time each Update, poses
/// the <see cref="Skeleton"/> and draws every shown attachment as a sprite in slot order (one sorting layer and
/// order for the whole figure). Headless it plays the same clips and events. Main thread only.
/// </summary>
public sealed class SkeletonAnimation : Renderer
{
    /// <summary>The separate alpha texture of a figure whose colour texture carries none.</summary>
    public const string AlphaTextureName = "_AlphaTex";

    private SkeletonData? data;

    /// <summary>The figure's definition; setting it makes a fresh pose and state (none clears both).</summary>
    public SkeletonData? SkeletonData
    {
        get => data;
        set
        {
            data = value;
            Skeleton = value is null ? null : new Skeleton(value);
            State = value is null ? null : new SkeletonState(value);
        }
    }

    public Skeleton? Skeleton { get; private set; }

    public SkeletonState? State { get; private set; }

    /// <summary>Multiplies every slot's tint.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// A sprite renderer this figure stands in for: the figure draws at its sorting layer and order, in its
    /// colour and with its material, so code that sorts, fades or swaps materials on that renderer moves the figure too. None uses this renderer's own.
    /// </summary>
    public SpriteRenderer? StandsInFor { get; set; }

    /// <summary>
    /// When set, each frame the figure copies the "_MainTex" and "_AlphaTex" textures of its material i into
    /// <see cref="repMaterials"/>[i] and draws with the replacements instead of its own materials. Material i is
    /// <see cref="Renderer.SharedMaterials"/>[i] and draws texture i of the data (its main texture when it has none).
    /// </summary>
    public bool controllerMaterialByOut { get; set; }

    /// <summary>The replacement materials used while <see cref="controllerMaterialByOut"/> is set, by material index.</summary>
    public Material?[]? repMaterials { get; set; }

    /// <summary>How many materials the figure draws with: one per texture of its data, or more when more are set.</summary>
    public int MaterialCount => Math.Max(SharedMaterials.Length, data?.Textures.Count ?? 0);

    /// <summary>False holds the clips where they are while the figure stays drawn.</summary>
    public bool Playing { get; set; } = true;

    /// <summary>Speed of every track (the state's time scale); 0 holds the figure.</summary>
    public float TimeScale
    {
        get => State?.TimeScale ?? 1f;
        set
        {
            if (State is not null)
            {
                State.TimeScale = value;
            }
        }
    }

    public override Bounds Bounds
    {
        get
        {
            if (Skeleton is null)
            {
                return new Bounds(Transform.Position, default);
            }

            var world = WorldMatrix.Of(Transform);
            Bounds? all = null;
            for (var i = 0; i < Skeleton.Data.Slots.Count; i++)
            {
                if (Skeleton.AttachmentOf(i) is { } a)
                {
                    var b = WorldMatrix.TransformBounds(PartMatrix(a, i) * world, a.Sprite.Bounds);
                    all = all is { } so ? Bounds.FromMinMax(Vector3.Min(so.Min, b.Min), Vector3.Max(so.Max, b.Max)) : b;
                }
            }

            return all ?? new Bounds(Transform.Position, default);
        }
    }

    /// <summary>Advances the clips by <paramref name="seconds"/> and poses the figure (what Update does with the frame's time).</summary>
    public void Step(float seconds)
    {
        if (State is null || Skeleton is null)
        {
            return;
        }

        State.Update(seconds);
        State.Apply(Skeleton);
        Skeleton.UpdateWorld();
    }

    protected override void Update()
    {
        if (Playing)
        {
            Step(Time.DeltaTime);
        }
    }

    internal override void Submit(DrawList draws)
    {
        if (Skeleton is not { } skeleton)
        {
            return;
        }

        var slots = skeleton.Data.Slots;
        DrawCommand d = NewDraw(DrawKind.Sprite);
        d.Material = SharedMaterial;
        var world = d.World;
        var tint = Color;
        if (StandsInFor is { IsAlive: true } other)
        {
            d.Layer = other.SortingLayerIndex;
            d.Order = other.SortingOrder;
            d.Material = other.SharedMaterial ?? d.Material;
            tint *= other.Color;
        }

        var replaced = controllerMaterialByOut && repMaterials is { Length: > 0 };
        if (replaced)
        {
            CopyToReplacements(skeleton.Data.Textures);
        }

        var own = SharedMaterials;
        var textures = skeleton.Data.Textures;
        for (var i = 0; i < slots.Count; i++)
        {
            if (skeleton.AttachmentOf(i) is not { } a || !a.Sprite.IsAlive || !a.Sprite.Texture.IsAlive)
            {
                continue;
            }

            var m = IndexOf(textures, a.Sprite.Texture);
            var material = m >= 0 && m < own.Length ? own[m] : null;
            if (replaced && m >= 0 && m < repMaterials!.Length && repMaterials[m] is { IsAlive: true } replacement)
            {
                material = replacement;
            }

            d.Material = material;
            d.Sprite = a.Sprite;
            d.World = PartMatrix(a, i) * world;
            d.Tint = tint * slots[i].Color;
            draws.Add(in d);
        }
    }

    private static int IndexOf(IReadOnlyList<Texture2D> textures, Texture2D texture)
    {
        for (var i = 0; i < textures.Count; i++)
        {
            if (ReferenceEquals(textures[i], texture))
            {
                return i;
            }
        }

        return -1;
    }

    private void CopyToReplacements(IReadOnlyList<Texture2D> textures)
    {
        var own = SharedMaterials;
        var replacements = repMaterials!;
        for (var i = 0; i < replacements.Length; i++)
        {
            if (replacements[i] is not { IsAlive: true } replacement)
            {
                continue;
            }

            var material = i < own.Length && own[i] is { IsAlive: true } m ? m : null;
            replacement.MainTexture = material?.MainTexture ?? (i < textures.Count ? textures[i] : null);
            replacement.SetTexture(AlphaTextureName, material?.GetTexture(AlphaTextureName));
        }
    }

    private Matrix4x4 PartMatrix(SpriteAttachment attachment, int slot) =>
        new(attachment.Local * Skeleton!.WorldOf(Skeleton.Data.Slots[slot].Bone));
}
