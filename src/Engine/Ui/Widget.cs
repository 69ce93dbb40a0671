using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Base of the UI widgets: a rectangle of <see cref="Size"/> world units centred on its object, drawn in the "FX"
/// layer above the world; a child draws above its parent. Main thread only.
/// </summary>
public abstract class Widget : Renderer
{
    /// <summary>Sorting order of a top-level widget; each level of nesting adds one.</summary>
    public const int BaseOrder = 1000;

    private static Sprite? whitePixel;

    protected Widget()
    {
        SortingLayerName = SortingLayers.Fx;
        SortingOrder = BaseOrder;
    }

    /// <summary>Width and height in world units, before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Order among the widgets of one screen, above <see cref="BaseOrder"/>: a higher depth draws later.</summary>
    public int depth
    {
        get => SortingOrder - BaseOrder;
        set => SortingOrder = BaseOrder + value;
    }

    /// <summary>The order the widget draws at now (its own and its nesting); what draws just above it uses one more.</summary>
    public int EffectiveOrder => DrawOrder();

    /// <summary>The draw queue of the widget's batch, for materials that must draw just above it.</summary>
    public int RenderQueue => Shader.TransparentQueue + DrawOrder();

    /// <summary>Tint of what the widget draws.</summary>
    public Color Color { get; set; } = Color.White;

    public override Bounds Bounds
    {
        get
        {
            var scale = Transform.LossyScale;
            return new Bounds(Transform.Position, new Vector3(Size.X * MathF.Abs(scale.X), Size.Y * MathF.Abs(scale.Y), 0f));
        }
    }

    /// <summary>A one-pixel white sprite, the face of plain rectangles.</summary>
    internal static Sprite WhitePixel
    {
        get
        {
            if (whitePixel is not { IsAlive: true })
            {
                var texture = new Texture2D(1, 1, [255, 255, 255, 255]) { Name = "ui-white" };
                whitePixel = Sprite.Create(texture, 1f);
                whitePixel.Name = "ui-white";
            }

            return whitePixel;
        }
    }

    /// <summary>The topmost live widget under a screen point outside <paramref name="except"/>'s hierarchy, or null (also without a main camera).</summary>
    public static Widget? TopmostAt(Vector2 screenPoint, SceneObject? except = null)
    {
        if (!TryScreenToWorld(screenPoint, out var point))
        {
            return null;
        }

        Widget? best = null;
        var bestOrder = int.MinValue;
        var count = RendererRegistry.Settle();
        for (var i = 0; i < count; i++)
        {
            if (RendererRegistry.Get(i) is Widget widget && (except == null || !widget.Transform.IsChildOf(except.Transform)))
            {
                widget.KeepIfOnTop(point, ref best, ref bestOrder);
            }
        }

        return best;
    }

    /// <summary>The world point under a screen point as the main camera sees it; false without a main camera.</summary>
    internal static bool TryScreenToWorld(Vector2 screenPoint, out Vector2 worldPoint)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            worldPoint = default;
            return false;
        }

        var world = camera.ScreenToWorldPoint(new Vector3(screenPoint, -camera.Transform.Position.Z));
        worldPoint = new Vector2(world.X, world.Y);
        return true;
    }

    /// <summary>Makes this the best so far when it covers the point and draws at or above the best (later ones win ties).</summary>
    internal void KeepIfOnTop<T>(Vector2 worldPoint, ref T? best, ref int bestOrder)
        where T : Widget
    {
        if (!Contains(worldPoint))
        {
            return;
        }

        var order = DrawOrder();
        if (order >= bestOrder)
        {
            best = (T)this;
            bestOrder = order;
        }
    }

    /// <summary>True when a world point lies inside the widget's rectangle.</summary>
    public bool Contains(Vector2 worldPoint)
    {
        var b = Bounds;
        return worldPoint.X >= b.Min.X && worldPoint.X <= b.Max.X && worldPoint.Y >= b.Min.Y && worldPoint.Y <= b.Max.Y;
    }

    /// <summary>Adds a quad of <paramref name="size"/> (world units), offset by <paramref name="offset"/> from the centre.</summary>
    internal void AddQuad(DrawList draws, Sprite? sprite, Vector2 size, Vector2 offset, Color tint, int orderBoost)
    {
        var face = sprite is { IsAlive: true } s && s.Texture.IsAlive ? s : WhitePixel;
        var faceSize = face.Size;
        if (faceSize.X <= 0f || faceSize.Y <= 0f || size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        DrawCommand d = NewDraw(DrawKind.Sprite);
        var local = Matrix4x4.CreateScale(size.X / faceSize.X, size.Y / faceSize.Y, 1f) * Matrix4x4.CreateTranslation(offset.X, offset.Y, 0f);
        d.World = local * d.World;
        d.Sprite = face;
        d.Tint = tint;
        d.Order = DrawOrder() + orderBoost;
        draws.Add(in d);
    }

    /// <summary>The order this widget draws at: its own plus its depth below the top object.</summary>
    internal int DrawOrder()
    {
        var depth = 0;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            depth++;
        }

        return SortingOrder + (depth * 4);
    }
}
