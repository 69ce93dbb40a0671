using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>An orthographic camera looking down its transform's +z. Screen points are pixels from the bottom-left corner.</summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> EnabledCameras = [];

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Bit mask of the layers this camera draws; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Cameras draw from lowest to highest depth.</summary>
    public float Depth { get; set; }

    /// <summary>Where <see cref="Render"/> draws; none draws nothing (the main camera always draws to the screen).</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>When set, <see cref="Render"/> draws only inside this world box; readers take the rest as transparent black.</summary>
    public Bounds? ClipBounds { get; set; }

    /// <summary>When set, <see cref="Render"/> draws only these renderers (enabled ones, whatever their layer) instead of the scene.</summary>
    public IReadOnlyList<Renderer>? OnlyRenderers { get; set; }

    /// <summary>The image effects on this camera, in the order they run.</summary>
    public IReadOnlyList<IImageEffect> ImageEffects => imageEffects;

    private readonly List<IImageEffect> imageEffects = [];

    // A camera's view is asked of the camera (the script reads camera.Aspect); today every camera fills the screen.
#pragma warning disable CA1822
    public int PixelWidth => Screen.Width;

    public int PixelHeight => Screen.Height;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => (float)Screen.Width / Screen.Height;
#pragma warning restore CA1822

    /// <summary>
    /// The enabled camera on an active object with the highest <see cref="Depth"/> (the first enabled of those on a
    /// tie), so a scene's own camera can take over from the one below it; null when there is none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var camera in EnabledCameras)
            {
                if (camera.IsActiveAndEnabled && (best is null || camera.Depth > best.Depth))
                {
                    best = camera;
                }
            }

            return best;
        }
    }

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => EnabledCameras;

    /// <summary>Takes another camera's settings and place: size, background, culling mask, depth and transform.</summary>
    public void CopyFrom(Camera other)
    {
        ArgumentNullException.ThrowIfNull(other);
        OrthographicSize = other.OrthographicSize;
        BackgroundColor = other.BackgroundColor;
        CullingMask = other.CullingMask;
        Depth = other.Depth;
        ClipBounds = other.ClipBounds;
        Transform.Position = other.Transform.Position;
        Transform.Rotation = other.Transform.Rotation;
    }

    /// <summary>Draws what this camera sees into <see cref="TargetTexture"/> now, cleared to its background; a disabled camera renders too.</summary>
    public void Render() => RenderSystem.Active?.RenderCamera(this);

    /// <summary>Runs <paramref name="effect"/> around this camera's picture from the next frame on; adding twice adds once.</summary>
    public void AddImageEffect(IImageEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (!imageEffects.Contains(effect))
        {
            imageEffects.Add(effect);
        }
    }

    public void RemoveImageEffect(IImageEffect effect) => imageEffects.Remove(effect);

    /// <summary>The view this camera draws with into a target of the given pixel size (with its clip as a scissor).</summary>
    public CameraView ViewFor(int pixelWidth, int pixelHeight)
    {
        Vector3 p = Transform.Position;
        var view = new CameraView(new Vector2(p.X, p.Y), OrthographicSize, pixelWidth, pixelHeight, BackgroundColor);
        if (ClipBounds is not { } clip)
        {
            return view;
        }

        // A box that misses the target still limits drawing: to one empty corner pixel.
        Vector2 a = view.WorldToPixel(new Vector2(clip.Min.X, clip.Max.Y)), b = view.WorldToPixel(new Vector2(clip.Max.X, clip.Min.Y));
        float x0 = Math.Clamp(MathF.Floor(a.X), 0f, pixelWidth - 1), y0 = Math.Clamp(MathF.Floor(a.Y), 0f, pixelHeight - 1);
        float x1 = Math.Clamp(MathF.Ceiling(b.X), x0 + 1f, pixelWidth), y1 = Math.Clamp(MathF.Ceiling(b.Y), y0 + 1f, pixelHeight);
        return view with { Scissor = new Rect(x0, y0, x1 - x0, y1 - y0) };
    }

    /// <summary>True when the camera draws objects on <paramref name="layer"/>.</summary>
    public bool SeesLayer(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>From world space into the camera's own space (origin at the camera, axes its own).</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>World point to screen pixels; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var halfHeight = OrthographicSize;
        var halfWidth = halfHeight * Aspect;
        var x = ((local.X / halfWidth) + 1f) * 0.5f * Screen.Width;
        var y = ((local.Y / halfHeight) + 1f) * 0.5f * Screen.Height;
        return new Vector3(x, y, local.Z);
    }

    /// <summary>Screen pixels (z = distance in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var halfHeight = OrthographicSize;
        var halfWidth = halfHeight * Aspect;
        var local = new Vector3(
            ((screen.X / Screen.Width * 2f) - 1f) * halfWidth,
            ((screen.Y / Screen.Height * 2f) - 1f) * halfHeight,
            screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    internal static void ResetAll() => EnabledCameras.Clear();

    protected override void OnEnable()
    {
        if (!EnabledCameras.Contains(this))
        {
            EnabledCameras.Add(this);
        }
    }

    protected override void OnDisable() => EnabledCameras.Remove(this);
}
