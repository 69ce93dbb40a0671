using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Attack + base attack x p0 per friendly hero (the owner's own included); each hero's death takes its share away, also after the end.</summary>
public class Buff_1009_Unit : BuffUnit
{
    public float unitRate;

    private Action<NormalControl>? deadHandler;

    public override int ParamterCount => 1;

    public override void BeforeUse()
    {
        base.BeforeUse();
        unitRate = buff.paramters[0];
        deadHandler ??= OnOneHeroDead;
        foreach (var hero in HeroShare.Heroes(owner, false))
        {
            hero.destroySignal += deadHandler;
            if (fightData is { } data)
            {
                data.dqgj += data.attack * unitRate;
            }
        }
    }

    public void OnOneHeroDead(NormalControl hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        hero.destroySignal -= deadHandler;
        if (fightData is { } data)
        {
            data.dqgj -= data.attack * unitRate;
        }
    }

    // It keeps hearing the friendly heroes' deaths after its end.
    protected internal override bool Reusable => false;
}
