namespace Client.Battle.Model;

/// <summary>An army's hero: a fighting unit with battle-start skills, rebirth and the highlight of its ultimate.</summary>
public class HeroControl : NormalControl
{
    /// <summary>Set while the hero runs its battle-start skill; its army waits meanwhile.</summary>
    public bool start_trigger_skill;
    public bool reBornSign;

    /// <summary>Set while the hero's ultimate is charging (the animation's pause command).</summary>
    public bool isPauseLight;

    /// <summary>A hero that was reborn refuses every further rebirth buff.</summary>
    public override void AddBuff(Client.Battle.Skills.SkillBuffEffectParamters buff)
    {
        ArgumentNullException.ThrowIfNull(buff);
        if (reBornSign && buff.buffType == Client.Battle.Skills.BuffType.chongsheng)
        {
            return;
        }

        base.AddBuff(buff);
    }

    /// <summary>The hero's highlight while its ultimate charges; the presentation draws it.</summary>
    public virtual void WhenPauseNeedLight(bool flag) => isPauseLight = flag;
    /// <summary>The unit's stats as hero stats; a unit whose stats are not a hero's fails with a cast error.</summary>
    public HeroData heroData
    {
        get => (HeroData)fightData!;
        set => fightData = value;
    }
}
