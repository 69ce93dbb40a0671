namespace Engine.Core;

/// <summary>Which lifecycle hooks a component type overrides; only those are scheduled.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Start = 1,
    Update = 2,
    LateUpdate = 4,
    FixedUpdate = 8,
    Awake = 16,
    OnEnable = 32,
    OnDisable = 64,
}
