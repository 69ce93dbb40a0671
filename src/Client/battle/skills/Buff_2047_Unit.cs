using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Per other friendly hero of hero type int(p0): attack + base x p1 and attack speed + base x p2, until that hero's death.</summary>
public class Buff_2047_Unit : BuffUnit
{
    public int type;
    public float unitRate;
    public float atkSpeedRate;

    private Action<NormalControl>? deadHandler;

    public override int ParamterCount => 3;

    public override void BeforeUse()
    {
        base.BeforeUse();
        type = (int)buff.paramters[0];
        unitRate = buff.paramters[1];
        atkSpeedRate = buff.paramters[2];
        deadHandler ??= OnOneHeroDead;
        foreach (var hero in HeroShare.Heroes(owner, false))
        {
            if (hero == owner || (hero.fightData as HeroData)?.heroVo?.type != type || fightData is not { } data)
            {
                continue;
            }

            data.dqgj += data.attack * unitRate;
            data.dqgjsd += data.atkSpeed * atkSpeedRate;
            hero.destroySignal += deadHandler;
        }
    }

    public void OnOneHeroDead(NormalControl hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        hero.destroySignal -= deadHandler;
        if (fightData is { } data)
        {
            data.dqgj -= data.attack * unitRate;
            data.dqgjsd -= data.atkSpeed * atkSpeedRate;
        }
    }

    // It keeps hearing the friendly heroes' deaths after its end.
    protected internal override bool Reusable => false;
}
