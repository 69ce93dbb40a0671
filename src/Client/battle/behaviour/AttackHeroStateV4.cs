using Client.Battle.Model;

namespace Client.Battle.Behaviour;

/// <summary>A hero fighting: as a soldier, but it asks for a new cell as soon as an answer has been handled.</summary>
public class AttackHeroStateV4 : AttackSoliderStateV4
{
    public HeroControl hero_Control;

    public AttackHeroStateV4(HeroControl owner)
        : base(owner)
    {
        hero_Control = owner;
    }

    protected override bool UsesRequestCooldown => false;
}
