using Engine.Core;

/// <summary>A hosted behaviour other behaviours refer to.</summary>
public sealed class HotUnit : Component
{
    public int hp = 10;

    public int awakes;

    protected override void Awake() => awakes++;
}
