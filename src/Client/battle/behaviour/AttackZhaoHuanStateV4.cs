using Client.Battle.Skills;

namespace Client.Battle.Behaviour;

/// <summary>A summoned unit fighting; the same as a soldier.</summary>
public class AttackZhaoHuanStateV4 : AttackSoliderStateV4
{
    public AttackZhaoHuanStateV4(ZhaoHuanControl owner)
        : base(owner)
    {
    }
}
