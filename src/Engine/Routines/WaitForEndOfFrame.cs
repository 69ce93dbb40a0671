namespace Engine.Routines;

/// <summary>Yield to resume after this frame has rendered.</summary>
public sealed class WaitForEndOfFrame
{
    private WaitForEndOfFrame()
    {
    }

    public static WaitForEndOfFrame Instance { get; } = new();
}
