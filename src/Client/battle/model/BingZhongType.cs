namespace Client.Battle.Model;

/// <summary>Troop types; <c>all</c> stands for none or any.</summary>
public enum BingZhongType
{
    all = 0,
    gedou = 1,
    tuji = 2,
    zhuangjia = 3,
    zhiyuan = 4,
    sheji = 5,
    juji = 6,
}
