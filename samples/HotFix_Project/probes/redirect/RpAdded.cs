using Engine.Core;

/// <summary>Added by type object; counts its pending-call hits.</summary>
public sealed class RpAdded : Component
{
    public int awakes;
    public int once;
    public int ticks;

    public void Once() => once++;

    public void Tick() => ticks++;

    protected override void Awake() => awakes++;
}
