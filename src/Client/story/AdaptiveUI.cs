using Engine.Core;
using Engine.Ui;

namespace Client.Story;

/// <summary>
/// Chooses the UI root's design height from the screen's shape: 648 for 16:9 and wider, taller screens get the
/// height that keeps the 1152 design width on screen.
/// </summary>
public sealed class AdaptiveUI : Component
{
    private Action? resized;

    public UiRoot? uiRoot;

    /// <summary>The design height for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static int DesignHeightFor(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return UiRoot.DesignHeight;
        }

        // Compared as integers so that exactly 16:9 keeps 648 (a float ratio of 1080/1920 may land either side).
        if ((long)height * UiRoot.DesignWidth > (long)width * UiRoot.DesignHeight)
        {
            return (int)Math.Round((double)UiRoot.DesignWidth / width * height, MidpointRounding.ToEven);
        }

        return UiRoot.DesignHeight;
    }

    public void AdaptiveResetUI()
    {
        if (IsNone(uiRoot))
        {
            Log.Error(SceneObject.Name + "this >!!");
            return;
        }

        uiRoot.manualHeight = DesignHeightFor(Screen.Width, Screen.Height);
        uiRoot.Apply();
    }

    public void ScreenSizeChanged() => AdaptiveResetUI();

    protected override void Awake()
    {
        AdaptiveResetUI();
        resized ??= ScreenSizeChanged;
        UiCamera.ScreenResized += resized;
    }

    protected override void OnDestroy()
    {
        if (resized != null)
        {
            UiCamera.ScreenResized -= resized;
        }
    }
}
