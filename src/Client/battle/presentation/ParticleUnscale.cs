using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>Advances <see cref="particle"/> and the systems under it by the real frame time each frame, so they run on while the game is paused.</summary>
public sealed class ParticleUnscale : Component
{
    public ParticleSystem? particle;

    private readonly List<ParticleSystem> systems = [];

    protected override void Update()
    {
        if (IsNone(particle))
        {
            return;
        }

        particle.GetComponentsInChildren(false, systems);
        foreach (var system in systems)
        {
            system.Simulate(Time.UnscaledDeltaTime);
        }

        systems.Clear();
    }
}
