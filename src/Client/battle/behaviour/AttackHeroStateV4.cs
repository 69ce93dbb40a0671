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

    /// <summary>Called by the hero's enemy set-up before the new enemy is taken; the charge skill is cast from here.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The script reaches the hook by this name.")]
    public virtual void _OnNowArmySearchThenAttack()
    {
    }
}
