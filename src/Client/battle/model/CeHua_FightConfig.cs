namespace Client.Battle.Model;

/// <summary>Designer-tuned numbers of army behaviour.</summary>
public static class CeHua_FightConfig
{
    public static float Search_Interval = 1f;
    public static int JinZhan_KengWei = 3;
    public static int JinZhan_MaxKengWei = 4;
    public static int YuanCheng_KengWei = 3;
    public static int YuanCheng_MaxKengWei = 4;
    public static float AddKengWei_Interval = 20f;
    public static float searchDelay_WhenReSearchEnemy = 0.01f;
}
