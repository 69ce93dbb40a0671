using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>A unit brought in by a summon skill; its stat record says which summon it is.</summary>
public class ZhaoHuanControl : NormalControl
{
    /// <summary>The summon row of the unit's record, or none before set-up.</summary>
    public Client.Foundation.zhaohuan? zhaohuanVo => (fightData as ZhaoHuanData)?.zhaohuanVo;
}
