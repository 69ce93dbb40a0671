using Engine.Core;

/// <summary>Throws in every Update: the behaviours after it must still run.</summary>
public sealed class HubThrower : Component
{
    public int updates;

    protected override void Update()
    {
        updates++;
        throw new InvalidOperationException("thrower update " + updates);
    }
}
