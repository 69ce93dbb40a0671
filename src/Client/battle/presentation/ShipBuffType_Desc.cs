using Client.Foundation;

namespace Client.Battle.Presentation;

/// <summary>The display name of a mother-ship buff type.</summary>
public sealed class ShipBuffType_Desc
{
    public string Name { get; private set; } = string.Empty;

    /// <summary>A new record named after the buff type of <paramref name="id"/>; an unknown id gives an empty name.</summary>
    public static ShipBuffType_Desc Get(int id) => new()
    {
        Name = (ShipBuffType)id switch
        {
            ShipBuffType.DianZiZhan => "电子战",
            ShipBuffType.KangGanRao => "抗干扰",
            ShipBuffType.HuoLiQiangHua => "武装升级",
            ShipBuffType.ZhiYuan => "支援强化",
            ShipBuffType.HouQingQiangHua => "结构工程",
            _ => string.Empty,
        },
    };
}
