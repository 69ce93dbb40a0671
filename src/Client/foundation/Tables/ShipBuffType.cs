namespace Client.Foundation;

/// <summary>The kind of a ship-buff effect (the <c>sort</c> column of the ship-buff table).</summary>
public enum ShipBuffType
{
    DianZiZhan = 1,
    KangGanRao = 2,
    HuoLiQiangHua = 3,
    ZhiYuan = 4,
    HouQingQiangHua = 5,
}
