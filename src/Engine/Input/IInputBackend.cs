namespace Engine.Input;

/// <summary>The input side of a platform backend.</summary>
public interface IInputBackend
{
}
