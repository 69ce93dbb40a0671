namespace Client.Battle.Model;

/// <summary>An army's hero: a fighting unit with battle-start skills and rebirth. Its own behaviour comes with the hero issue.</summary>
public class HeroControl : NormalControl
{
    /// <summary>Set while the hero runs its battle-start skill; its army waits meanwhile.</summary>
    public bool start_trigger_skill;
    public bool reBornSign;

    /// <summary>The unit's stats as hero stats; a unit whose stats are not a hero's fails with a cast error.</summary>
    public HeroData heroData
    {
        get => (HeroData)fightData!;
        set => fightData = value;
    }
}
