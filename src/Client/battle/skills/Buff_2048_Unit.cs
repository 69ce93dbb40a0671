namespace Client.Battle.Skills;

/// <summary>On each new enemy: critical-hit rate + (own - enemy move speed) x p0 when the owner is faster; the increases add up.</summary>
public class Buff_2048_Unit : BuffUnit
{
    public float addCoefficient;

    public override int ParamterCount => 1;

    public override void BeforeUse()
    {
        base.BeforeUse();
        addCoefficient = buff.paramters[0];
    }

    public override void OnEffect()
    {
        base.OnEffect();
        if (fightData is { } data && owner?.curEnemy?.fightData is { } enemy && data.curMoveSpeed > enemy.curMoveSpeed)
        {
            data.curLuckRate += (data.curMoveSpeed - enemy.curMoveSpeed) * addCoefficient;
        }
    }

    protected internal override void Reset()
    {
        base.Reset();
        addCoefficient = 0f;
    }
}
