namespace Client.Battle.Model;

/// <summary>An army's hero: a fighting unit with battle-start skills and rebirth. Its own behaviour comes with the hero issue.</summary>
public class HeroControl : NormalControl
{
    /// <summary>Set while the hero runs its battle-start skill; its army waits meanwhile.</summary>
    public bool start_trigger_skill;
    public bool reBornSign;
}
