using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// Turns the toolkit's click and press messages on its object into delegate calls; one per object, made by
/// <see cref="Get"/>. Main thread only.
/// </summary>
public sealed class UiEventListener : Component
{
    /// <summary>Called with the object on a click.</summary>
    public Action<SceneObject>? onClick { get; set; }

    /// <summary>Called with the object and the down flag on a press and its release.</summary>
    public Action<SceneObject, bool>? onPress { get; set; }

    /// <summary>The object's listener, added when it has none.</summary>
    public static UiEventListener Get(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<UiEventListener>() ?? obj.AddComponent<UiEventListener>();
    }

    private void OnClick() => onClick?.Invoke(SceneObject);

    private void OnPress(bool down) => onPress?.Invoke(SceneObject, down);
}
