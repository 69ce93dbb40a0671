namespace Engine.Core;

/// <summary>Messages the engine and its UI layer deliver by name, besides the lifecycle steps.</summary>
public static class MessageNames
{
    // Per-frame steps beyond Update/LateUpdate/FixedUpdate, delivered by name by whoever hosts them.
    public const string OnAfterRender = "OnAfterRender";
    public const string OnDrawGui = "OnDrawGui";
    public const string OnSceneLoaded = "OnSceneLoaded";

    // Application.
    public const string OnAppFocus = "OnAppFocus";
    public const string OnAppPause = "OnAppPause";
    public const string OnAppQuit = "OnAppQuit";

    // UI toolkit input, sent to the components of the object under the pointer.
    public const string OnClick = "OnClick";
    public const string OnDoubleClick = "OnDoubleClick";
    public const string OnDragStart = "OnDragStart";
    public const string OnDragEnd = "OnDragEnd";
    public const string OnPress = "OnPress";
    public const string OnSelect = "OnSelect";
    public const string OnHover = "OnHover";
    public const string OnTooltip = "OnTooltip";
    public const string OnDrag = "OnDrag";
    public const string OnScroll = "OnScroll";
    public const string OnKey = "OnKey";
    public const string OnDrop = "OnDrop";
    public const string OnDragOver = "OnDragOver";
    public const string OnDragOut = "OnDragOut";

    // Event-system pointer receivers (drag and drop share the toolkit's names, with a pointer event argument).
    public const string OnPointerUp = "OnPointerUp";
    public const string OnPointerDown = "OnPointerDown";
    public const string OnPointerClick = "OnPointerClick";
    public const string OnBeginDrag = "OnBeginDrag";
    public const string OnEndDrag = "OnEndDrag";
}
