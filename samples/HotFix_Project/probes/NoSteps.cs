using Engine.Core;

/// <summary>Has no hub step at all: it must not be in any hub list.</summary>
public sealed class NoSteps : Component
{
    public int awakes;

    protected override void Awake() => awakes++;
}
