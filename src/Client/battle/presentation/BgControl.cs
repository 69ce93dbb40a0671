using Engine.Core;

namespace Client.Battle.Presentation;

/// <summary>The battle background of the running battle; its parent object is the battle map's root.</summary>
public sealed class BgControl : Component
{
    private static BgControl? currentControl;
    private SceneObject? parentObject;

    /// <summary>The background of the running battle, or none (also once its object is destroyed).</summary>
    public static BgControl? current => IsNone(currentControl) ? null : currentControl;

    /// <summary>The parent object of the background's object, taken on first read and kept.</summary>
    public SceneObject? parentGo => parentObject ??= Transform.Parent?.SceneObject;

    protected override void Awake() => currentControl = this;

    protected override void OnDestroy()
    {
        if (currentControl == this)
        {
            currentControl = null;
        }
    }
}
