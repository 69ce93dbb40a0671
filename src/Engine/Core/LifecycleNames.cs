namespace Engine.Core;

/// <summary>The one place that names the lifecycle steps and engine messages.</summary>
public static class LifecycleNames
{
    public const string Awake = "Awake";
    public const string OnEnable = "OnEnable";
    public const string Start = "Start";
    public const string Update = "Update";
    public const string LateUpdate = "LateUpdate";
    public const string FixedUpdate = "FixedUpdate";
    public const string OnDisable = "OnDisable";
    public const string OnDestroy = "OnDestroy";
}
