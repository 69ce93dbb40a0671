using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Heal sharing: each heal of a friendly hero heals the owner by the healed amount x p0.</summary>
/// <remarks>A share is not shared again: on a hero owner its own share would otherwise feed itself without end.</remarks>
public class Buff_2021_Unit : BuffUnit
{
    public float rate;

    private readonly List<HeroControl> heard = [];
    private Action<float, float>? healHandler;
    private bool sharing;

    public override int ParamterCount => 1;

    public override void BeforeUse()
    {
        base.BeforeUse();
        rate = buff.paramters[0];
        healHandler ??= OnAfterAddHp;
        foreach (var hero in HeroShare.Heroes(owner, false))
        {
            hero.addHpSignal += healHandler;
            heard.Add(hero);
        }
    }

    public void OnAfterAddHp(float initValue, float curHp)
    {
        if (sharing || fightData is not { } data)
        {
            return;
        }

        sharing = true;
        try
        {
            data.dqxl += (curHp - initValue) * rate;
        }
        finally
        {
            sharing = false;
        }
    }

    public override void AfterUse()
    {
        base.AfterUse();
        foreach (var hero in HeroShare.Heroes(owner, false))
        {
            hero.addHpSignal -= healHandler;
        }

        foreach (var hero in heard)
        {
            hero.addHpSignal -= healHandler;
        }

        heard.Clear();
    }
}
