using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Marks a camera as the one the toolkit lays out and hit-tests its widgets with, and tells listeners when the
/// screen changes size (checked once a frame). Main thread only.
/// </summary>
public sealed class UiCamera : Component
{
    private static readonly List<UiCamera> Live = [];
    private int lastWidth;
    private int lastHeight;

    /// <summary>Raised once when the screen's pixel size has changed since the previous frame.</summary>
    public static event Action? ScreenResized;

    /// <summary>The camera on this object, or null.</summary>
    public Camera? Camera => GetComponent<Camera>();

    /// <summary>The camera of the first live toolkit camera that draws <paramref name="layer"/>; null when none does.</summary>
    public static Camera? FindCameraForLayer(int layer)
    {
        foreach (var ui in Live)
        {
            if (ui.IsActiveAndEnabled && ui.Camera is { IsActiveAndEnabled: true } camera && camera.SeesLayer(layer))
            {
                return camera;
            }
        }

        return null;
    }

    protected override void OnEnable()
    {
        Live.Add(this);
        lastWidth = Screen.Width;
        lastHeight = Screen.Height;
    }

    protected override void OnDisable() => Live.Remove(this);

    protected override void Update()
    {
        if (Screen.Width == lastWidth && Screen.Height == lastHeight)
        {
            return;
        }

        lastWidth = Screen.Width;
        lastHeight = Screen.Height;

        // One camera speaks for all, so a resize is told once however many cameras there are.
        if (Live.Count > 0 && ReferenceEquals(Live[0], this))
        {
            ScreenResized?.Invoke();
        }
    }
}
