using System.Numerics;
using Engine.Rendering;
using Engine.Ui;

namespace Client.Story;

/// <summary>
/// Clips a UI particle effect to the rectangle of its <see cref="parent"/> widget and draws it just above its
/// <see cref="cover"/> widget. Without a camera for its layer a billboard effect skips clipping that frame.
/// </summary>
public sealed class UIParticleClip : UiParticleBase
{
    public Widget? parent;
    public Widget? cover;

    /// <summary>A world point in the camera's space, with the perspective divide.</summary>
    public static Vector3 ToCamera(Camera camera, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var p = Vector4.Transform(new Vector4(world, 1f), camera.WorldToCameraMatrix);
        return p.W != 0f ? new Vector3(p.X, p.Y, p.Z) / p.W : new Vector3(p.X, p.Y, p.Z);
    }

    /// <summary>The clip range of a rectangle of half size <paramref name="half"/> centred on <paramref name="centre"/>.</summary>
    public static Vector4 ClipRange(Vector2 centre, Vector2 half) =>
        new(-centre.X / half.X, -centre.Y / half.Y, 1f / half.X, 1f / half.Y);

    public override void OnBeforeDraw(Renderer renderer, Camera camera)
    {
        if (dyMaterial is not { } material || IsNone(pRenderer))
        {
            return;
        }

        if (!IsNone(cover) && cover.IsActiveAndEnabled)
        {
            material.RenderQueue = cover.RenderQueue + 1;

            // Widgets draw at their own order in layer, which sorts before the queue, so the renderer follows it too.
            pRenderer.SortingLayerIndex = cover.SortingLayerIndex;
            pRenderer.SortingOrder = cover.EffectiveOrder + 1;
        }

        if (IsNone(parent) || !parent.IsActiveAndEnabled)
        {
            return;
        }

        var s = parent.Transform.LossyScale.X;

        // Widgets are centred on their object, so the local centre is the origin.
        Vector3 centre;
        if (IsMeshMode)
        {
            centre = parent.Transform.Position - Transform.Position;
        }
        else if (target is { } cam)
        {
            centre = ToCamera(cam, parent.Transform.Position);
        }
        else
        {
            return;
        }

        var half = parent.Size * 0.5f * s;
        if (half.X == 0f || half.Y == 0f)
        {
            return;
        }

        material.SetVector(ClipRangeName, ClipRange(new Vector2(centre.X, centre.Y), half));
    }

    protected override void OnEnable()
    {
        TakeReferences();
        dyMaterial?.EnableKeyword(ClipOn);
        Listen(true);
    }

    protected override void OnDisable()
    {
        dyMaterial?.DisableKeyword(ClipOn);
        Listen(false);
    }
}
