using Client.Battle.Model;
using Client.Foundation;

namespace Client.Battle.Skills;

/// <summary>The stat record of a summoned unit, with the summon table row it was made from.</summary>
public class ZhaoHuanData : FightData
{
    public zhaohuan? zhaohuanVo;
}
