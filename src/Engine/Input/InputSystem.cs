/*
 * Feeds each frame's backend events into the shared PlayerInput state, which is reset when the
 * system is created and when it shuts down.
 */
using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Input;

/// <summary>At the start of each frame, polls the backend and updates <see cref="PlayerInput"/>.</summary>
public sealed class InputSystem : IFrameSystem
{
    private readonly IInputBackend? backend;
    private readonly List<InputEvent> events = new(64);

    public InputSystem(IInputBackend? backend)
    {
        this.backend = backend;
        PlayerInput.State.Reset();
    }

    public void FrameStart()
    {
        events.Clear();
        backend?.Poll(events);
        // Runs even without a backend or events, because Apply also clears the previous frame's
        // down and up edges.
        PlayerInput.State.Apply(CollectionsMarshal.AsSpan(events));
    }

    public void Render()
    {
    }

    public void FrameEnd()
    {
    }

    public void Shutdown() => PlayerInput.State.Reset();
}
