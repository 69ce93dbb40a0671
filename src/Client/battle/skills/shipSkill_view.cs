namespace Client.Battle.Skills;

/// <summary>How a mother-ship skill plays, by the "type" of its view row.</summary>
public enum shipSkill_view
{
    normal = 1,
    zhaohuan = 2,
}
