namespace Engine.Routines;

/// <summary>Yield to wait this many real seconds, whatever the time scale.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
