using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Attack + base attack x p0 for each enemy hero destroyed while it listens (the change stays).</summary>
public class Buff_1010_Unit : BuffUnit
{
    public float unitRate;

    private Action<NormalControl>? deadHandler;

    public override int ParamterCount => 1;

    public override void BeforeUse()
    {
        base.BeforeUse();
        unitRate = buff.paramters[0];
        deadHandler ??= OnOneHeroDead;
        foreach (var hero in HeroShare.Heroes(owner, true))
        {
            hero.destroySignal += deadHandler;
        }
    }

    public void OnOneHeroDead(NormalControl hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        hero.destroySignal -= deadHandler;
        if (fightData is { } data)
        {
            data.dqgj += data.attack * unitRate;
        }
    }

    // It keeps hearing the enemy heroes' deaths after its end.
    protected internal override bool Reusable => false;
}
