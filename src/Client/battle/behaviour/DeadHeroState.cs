using Client.Battle.Model;

namespace Client.Battle.Behaviour;

/// <summary>The death of a hero.</summary>
public sealed class DeadHeroState : DeadState
{
    public DeadHeroState(NormalControl owner)
        : base(owner)
    {
    }
}
