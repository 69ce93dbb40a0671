namespace Engine.Input;

/// <summary>The input side of a platform backend. Called by the input system at the start of each frame.</summary>
public interface IInputBackend
{
    /// <summary>Appends the events since the last poll, oldest first.</summary>
    void Poll(List<InputEvent> events);
}
