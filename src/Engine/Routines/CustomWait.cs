namespace Engine.Routines;

/// <summary>A routine yield that waits while <see cref="KeepWaiting"/> is true; checked once per frame after Update.</summary>
public abstract class CustomWait
{
    public abstract bool KeepWaiting { get; }
}
