namespace Engine.Rendering;

/// <summary>The drawing side of a platform backend.</summary>
public interface IRenderBackend
{
}
