namespace Client.Battle.Skills;

/// <summary>Attack stacking: each landed hit raises the owner's attack by base x p0 while raises x p0 stay below p1.</summary>
public class Buff_1008_Unit : BuffUnit
{
    public int addNum;

    public override void OnEffect()
    {
        if (owner?.fightData is not { } data || addNum * BuffKinds.P(buff.paramters, 0) >= BuffKinds.P(buff.paramters, 1))
        {
            return;
        }

        data.dqgj += data.attack * BuffKinds.P(buff.paramters, 0);
        addNum++;
    }
}
