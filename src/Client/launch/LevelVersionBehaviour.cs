using Engine.Core;

namespace Client.Launch;

/// <summary>Carries the update pipeline's routines; destroying its object stops the pipeline's background work.</summary>
public sealed class LevelVersionBehaviour : Component
{
    /// <summary>Stop handlers of the downloads and the package decoder.</summary>
    public Action? onDestroy;

    protected override void OnDestroy() => onDestroy?.Invoke();
}
