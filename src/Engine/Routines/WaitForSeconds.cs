namespace Engine.Routines;

/// <summary>Yield to wait this many seconds of scaled game time (forever while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
