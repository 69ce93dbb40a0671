namespace HotFix_Project.Battle;

/// <summary>One army of a side as the server sends it: grid position, hero id, the hero's stats and skills.</summary>
public sealed class BattleUnit
{
    public int pos { get; set; }

    public int soulId { get; set; }

    public double fireRange { get; set; }

    public double curHp { get; set; }

    public double hp { get; set; }

    public double atk { get; set; }

    public double defense { get; set; }

    public double crit { get; set; }

    public double critMulti { get; set; }

    public double dodge { get; set; }

    public double lightResist { get; set; }

    public double entityResist { get; set; }

    public double moveSpeed { get; set; }

    public double atkSpeed { get; set; }

    public List<SkillLevel> soulSkill { get; set; } = [];
}
