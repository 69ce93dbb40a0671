using Client.Battle.Skills;

namespace Client.Battle.Behaviour;

/// <summary>The summoned beast fighting; only its attack clips differ from a summoned unit's.</summary>
public class AttackZhaoHuanJuShouStateV4 : AttackZhaoHuanStateV4
{
    public AttackZhaoHuanJuShouStateV4(ZhaoHuanControl owner)
        : base(owner)
    {
    }
}
