using Client.Battle.Model;
using Client.Foundation;

/// <summary>The battle screen; the host tells it when a hero falls.</summary>
public static class FightControlPanel
{
    /// <summary>Heroes reported fallen, in order ("heroId:side").</summary>
    public static List<string> fallen = [];

    public static void HotFix_ShowSoulDeadTip(ConfigHeroVo vo, SideType side) => fallen.Add(vo.id + ":" + side);
}
