using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// The top of a screen laid out in design pixels: it scales itself so that <see cref="manualHeight"/> design pixels
/// fill the height of the toolkit's camera view, whatever the window's size. Main thread only.
/// </summary>
public sealed class UiRoot : Component
{
    /// <summary>The design height a screen is laid out for.</summary>
    public const int DesignHeight = 648;

    /// <summary>The design width a screen is laid out for.</summary>
    public const int DesignWidth = 1152;

    /// <summary>How many design pixels fill the view's height.</summary>
    public int manualHeight { get; set; } = DesignHeight;

    /// <summary>The height in design pixels the screen shows now.</summary>
    public int activeHeight => Math.Max(1, manualHeight);

    /// <summary>Design pixels per screen pixel.</summary>
    public float pixelSizeAdjustment => (float)activeHeight / Math.Max(1, Screen.Height);

    /// <summary>The nearest root above (or on) an object, or null.</summary>
    public static UiRoot? Above(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponentInParent<UiRoot>();
    }

    /// <summary>Applies the scale now (also done every frame).</summary>
    public void Apply()
    {
        var camera = UiCamera.FindCameraForLayer(SceneObject.Layer) ?? Camera.Main;
        var viewHeight = (camera?.OrthographicSize ?? RenderSystem.DefaultOrthographicSize) * 2f;
        var s = viewHeight / activeHeight;
        var wanted = new Vector3(s, s, 1f);
        if (Transform.LocalScale != wanted)
        {
            Transform.LocalScale = wanted;
        }
    }

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();
}
