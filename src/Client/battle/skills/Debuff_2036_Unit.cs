using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>A mark: each non-forced hit on its owner deals the owner's hpLimit x rate as forced damage.</summary>
public class Debuff_2036_Unit : DeBuffUnit
{
    public bool isByAppend;
    public float reduceRate;
    public int addNum;

    public override void OnEffect()
    {
        if (owner?.fightData is { } data)
        {
            owner.BeForceAttacked(data.hpLimit * reduceRate, NormalControl.ForceSource.biaojiTeshu);
        }
    }
}
