using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Heal sharing: each heal of a friendly hero heals the owner by the healed amount x p0.</summary>
/// <remarks>
/// The owner's own heal is reported before its HP is stored, so a share written then would be overwritten: that
/// share waits for the unit's next tick. A share is not shared again (on a hero owner it would feed itself).
/// </remarks>
public class Buff_2021_Unit : BuffUnit
{
    public float rate;

    private readonly List<(HeroControl Hero, Action<float, float> Handler)> heard = [];
    private float pendingShare;
    private bool sharing;

    public override int ParamterCount => 1;

    public override void BeforeUse()
    {
        base.BeforeUse();
        rate = buff.paramters[0];
        foreach (var hero in HeroShare.Heroes(owner, false))
        {
            Action<float, float> handler = hero == owner ? OnOwnHeal : OnAfterAddHp;
            hero.addHpSignal += handler;
            heard.Add((hero, handler));
        }
    }

    /// <summary>A friendly hero was healed from <paramref name="initValue"/> to <paramref name="curHp"/>.</summary>
    public void OnAfterAddHp(float initValue, float curHp)
    {
        if (!sharing)
        {
            Share((curHp - initValue) * rate);
        }
    }

    public override void Update()
    {
        base.Update();
        if (pendingShare > 0f)
        {
            var share = pendingShare;
            pendingShare = 0f;
            Share(share);
        }
    }

    public override void AfterUse()
    {
        base.AfterUse();
        foreach (var (hero, handler) in heard)
        {
            hero.addHpSignal -= handler;
        }

        heard.Clear();
    }

    private void OnOwnHeal(float initValue, float curHp)
    {
        if (!sharing)
        {
            pendingShare += (curHp - initValue) * rate;
        }
    }

    private void Share(float amount)
    {
        if (fightData is not { } data)
        {
            return;
        }

        sharing = true;
        try
        {
            data.dqxl += amount;
        }
        finally
        {
            sharing = false;
        }
    }

    protected internal override void Reset()
    {
        base.Reset();
        rate = 0f;
        heard.Clear();
        pendingShare = 0f;
        sharing = false;
    }
}
