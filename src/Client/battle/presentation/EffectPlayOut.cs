using Engine.Animation;
using Engine.Core;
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

    /// <summary>
    /// The <typeparamref name="T"/> components of <paramref name="owner"/>'s object and its active descendants, in
    /// <paramref name="kept"/> when it has room for exactly them: an effect collected when it is made (at load, for
    /// the pools) collects again on its first frame without a new array.
    /// </summary>
    public static T[] Collect<T>(Component owner, T[]? kept)
        where T : class
    {
        var found = Scratch<T>.List;
        owner.GetComponentsInChildren(found);
        var result = kept is not null && kept.Length == found.Count ? kept : found.Count == 0 ? [] : new T[found.Count];
        found.CopyTo(result);
        found.Clear();
        return result;
    }

    /// <summary>
    /// The systems and players an effect collects, kept from when the copy is made so that its first frame (often in
    /// the fight, for a pooled copy) refills these arrays instead of making new ones.
    /// </summary>
    internal struct Parts
    {
        private ParticleSystem[]? systems;
        private ClipPlayer[]? players;

        /// <summary>Collects once when the copy is made (from Awake).</summary>
        public void Keep(Component owner)
        {
            systems = EffectPlayOut.Collect<ParticleSystem>(owner, null);
            players = EffectPlayOut.Collect<ClipPlayer>(owner, null);
        }

        /// <summary>Collects again (from Start), into the kept arrays when the count is unchanged.</summary>
        public readonly (ParticleSystem[] Systems, ClipPlayer[] Players) Collect(Component owner) =>
            (EffectPlayOut.Collect(owner, systems), EffectPlayOut.Collect(owner, players));
    }

    private static class Scratch<T>
    {
        public static readonly List<T> List = [];
    }
}
