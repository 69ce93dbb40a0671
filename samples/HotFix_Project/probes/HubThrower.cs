using Engine.Core;
using Engine.Ui;

/// <summary>Throws in every Update and on every click: the behaviours and forwarders after it must still run.</summary>
public sealed class HubThrower : Component
{
    public int updates;
    public int clicks;

    public void OnPointerClick(PointerEvent eventData)
    {
        clicks++;
        throw new InvalidOperationException("thrower click " + clicks);
    }

    protected override void Update()
    {
        updates++;
        throw new InvalidOperationException("thrower update " + updates);
    }
}
