using Client.Battle.Model;
using Client.Foundation;

/// <summary>The battle screen; the host tells it when a hero falls and when the enemy casts a hero's or ship's main skill.</summary>
public static class FightControlPanel
{
    /// <summary>Heroes reported fallen, in order (hero id, side); room for a large battle, so a report never allocates.</summary>
    public static List<(int HeroId, SideType Side)> fallen = new(256);

    /// <summary>Enemy skill banners shown, in order (name, id, skill name, whether a ship cast it).</summary>
    public static List<(string? Name, int Id, string? SkillName, bool IsShip)> enemySkills = new(256);

    public static void HotFix_ShowSoulDeadTip(ConfigHeroVo vo, SideType side) => fallen.Add((vo.id, side));

    public static void HotFix_ShowEnemySoulSkill(string? name, int id, string? skillName, bool isShip) => enemySkills.Add((name, id, skillName, isShip));
}
