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
