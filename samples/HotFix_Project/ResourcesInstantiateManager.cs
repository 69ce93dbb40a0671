using Engine.Core;

/// <summary>A script component singleton the host caches by name.</summary>
public sealed class ResourcesInstantiateManager : Component
{
    public static ResourcesInstantiateManager? Instance { get; set; }

    protected override void Awake() => Instance = this;
}
