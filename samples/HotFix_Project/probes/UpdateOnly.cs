using Engine.Core;

/// <summary>Has Update and no waking method.</summary>
public sealed class UpdateOnly : Component
{
    public int updates;

    protected override void Update() => updates++;
}
