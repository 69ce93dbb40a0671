namespace Engine;

/// <summary>Placeholder until the engine core lands.</summary>
public static class EngineInfo
{
    public const string Name = "Engine";
}
