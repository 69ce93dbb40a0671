namespace Client.Battle.Model;

/// <summary>Designer-tuned numbers of army behaviour: attack slots, search and threat timing, charge speed.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The script overwrites these fields by name.")]
public static class CeHua_FightConfig
{
    public static float Search_Interval = 1f;
    public static int JinZhan_KengWei = 3;
    public static int JinZhan_MaxKengWei = 4;
    public static int YuanCheng_KengWei = 3;
    public static int YuanCheng_MaxKengWei = 4;
    public static float AddKengWei_Interval = 20f;
    public static float moveSpeedAdd_WhenCharge = 10f;
    public static float searchDelay_WhenReSearchEnemy = 0.01f;
    public static float yuanCheng_MaxAttackAngle = 30f;

    // Reading the lane's holder here runs its initialiser first.
    public static float fight_dim = GlobalFightConfig.MapConfig.CELLSIZE_WIDTH * 0.5f;
    public static float threat_Change_Interval = 1f;
    public static int addThreat_ContinueNum = 120;
    public static int addThreat_CauseSameRow = 25;
    public static int addThreatValue_CauseAttack = 1000;
}
