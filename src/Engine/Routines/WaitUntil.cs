namespace Engine.Routines;

/// <summary>Yield to wait until the condition is true; checked once per frame after Update.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}
