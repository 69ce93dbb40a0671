using Engine.Animation;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>The play-out tests both auto-destroy components share.</summary>
internal static class EffectPlayOut
{
    /// <summary>The auto-destroy checks run when more than this much frame time has gathered.</summary>
    public const float CheckInterval = 0.05f;

    /// <summary>True when no system is alive (its sub-emitters count), or when there is none.</summary>
    public static bool ParticlesOver(ParticleSystem[]? systems)
    {
        foreach (var system in systems ?? [])
        {
            if (system is { IsAlive: true } && system.IsRunning(true))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// True when every player has played its clip through at least once, or when there is none. A player with an
    /// empty track counts as over: it would otherwise keep its effect forever.
    /// </summary>
    public static bool AnimationsOver(ClipPlayer[]? players)
    {
        foreach (var player in players ?? [])
        {
            if (player is { IsAlive: true, CurrentName: not null } && player.NormalizedTime < 1f)
            {
                return false;
            }
        }

        return true;
    }
}
