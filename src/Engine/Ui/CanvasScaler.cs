using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Scales its object so a canvas of <see cref="ReferenceResolution"/> units fits the main camera's view by height,
/// centred on the camera: children are laid out in canvas units (x right, y up, 0 in the middle). The canvas
/// rectangle is as high as the reference and as wide as the screen's shape makes it. Main thread only.
/// </summary>
public sealed class CanvasScaler : Component
{
    /// <summary>The design size of the canvas in its own units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1136f, 640f);

    /// <summary>Width of the canvas rectangle in canvas units.</summary>
    public float RectWidth => ReferenceResolution.Y * Screen.Width / Math.Max(1, Screen.Height);

    /// <summary>Height of the canvas rectangle in canvas units.</summary>
    public float RectHeight => ReferenceResolution.Y;

    /// <summary>Places and scales the canvas for the current camera and screen (done every frame before drawing).</summary>
    public void Fit()
    {
        if (Camera.Main is not { } camera || !(ReferenceResolution.Y > 0f))
        {
            return;
        }

        var at = camera.Transform.Position;
        var scale = camera.OrthographicSize * 2f / ReferenceResolution.Y;
        Transform.Position = new Vector3(at.X, at.Y, 0f);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();
}
