using Client.Battle.Model;
using Client.Foundation;

/// <summary>The battle screen; the host tells it when a hero falls.</summary>
public static class FightControlPanel
{
    /// <summary>Heroes reported fallen, in order (hero id, side); room for a large battle, so a report never allocates.</summary>
    public static List<(int HeroId, SideType Side)> fallen = new(256);

    public static void HotFix_ShowSoulDeadTip(ConfigHeroVo vo, SideType side) => fallen.Add((vo.id, side));
}
