using Client.Foundation;
using Engine.Core;

namespace HotFix_Project;

/// <summary>
/// Fills the table pools from the game's tables at start: the text table first, since every other row looks its
/// texts up while it is built, then the rest. The pools without a static instance are kept here.
/// </summary>
public static class TableLoader
{
    public static StaticEctypeChapterDataPool? Chapters;
    public static StaticCfgTowerVoDataPool? Towers;
    public static CfgDataDialogPool? Dialogs;
    public static CfgDataSoulopenPool? Unlocks;
    public static List<CfgLanguageVesionVo> LanguageVersions = [];

    private const int Tables = 30;

    /// <summary>How many tables <see cref="LoadAll"/> loads.</summary>
    public static int Count => Tables;

    /// <summary>Loads every table; a table that fails is skipped (its pool has logged why). Returns the number that failed.</summary>
    public static int LoadAll()
    {
        var failed = 0;
        failed += Rows("Data/cfg_errcode", static rows => new ConfigErrorCodePool().AddData(rows));
        failed += Rows("Data/cfg_bingzhong", static rows => new ConfigBingZhongPool().AddData(rows));
        failed += Rows("Data/cfg_hero", static rows => new ConfigHeroPool().AddData(rows));
        failed += Rows("Data/cfg_ship_buff", static rows => new ConfigShipBuffPool().AddData(rows));
        failed += Rows("Data/cfg_ship", static rows => new ConfigShipPool().AddData(rows));
        failed += Rows("Data/cfg_shipskill", static rows => new ConfigShipSkillPool().AddData(rows));
        failed += Lines("Data/cfg_ship_equip", static lines => new ConfigShipEquipPool().AddData(lines));
        failed += Lines("Data/cfg_skill_value", static lines => new ConfigSkillPoolV2().AddData(lines));
        failed += Rows("Data/cfg_buff", static rows => new ConfigBuffPoolV2().AddData(rows));
        failed += Rows("Data/cfg_buff_view", static rows => new ConfigBuffViewPoolV2().AddData(rows));
        failed += Rows("Data/cfg_buff_fx", static rows => new ConfigBuffFxPoolV2().AddData(rows));
        failed += Rows("Data/cfg_active_skill_view", static rows => new ConfigActiveSkillViewPoolV2().AddData(rows));
        failed += Rows("Data/cfg_shipskill_view", static rows => new ConfigShipSkillViewPoolV2().AddData(rows));
        failed += Rows("Data/cfg_single_fx", static rows => new ConfigSingleFxPoolV2().AddData(rows));
        failed += Rows("Data/cfg_all_single_fx", static rows => new ConfigAllSingleFxPoolV2().AddData(rows));
        failed += Rows("Data/cfg_area_fx", static rows => new ConfigAreanFxPoolV2().AddData(rows));
        failed += Rows("Data/cfg_invoker_single_fx", static rows => new ConfigInvokerSingleFxPoolV2().AddData(rows));
        failed += Rows("Data/cfg_lizi_fx", static rows => new ConfigLiZiPaoFxPoolV2().AddData(rows));
        failed += Rows("Data/cfg_camera_shake", static rows => new ConfigCameraShakeInfoPoolV2().AddData(rows));
        failed += Rows("Data/cfg_soul_skill_hide", static rows => new Config_Soul_Skill_Hide_Pool().AddData(rows));
        failed += Rows("Data/cfg_zhaohuan", static rows => new ConfigZhaoHuanPoolV2().AddData(rows));
        failed += Rows("Data/static_ectype", static rows => new StaticEctypePool().AddData(rows));
        failed += Rows("Data/cfg_ectype_chapter", static rows => (Chapters = new StaticEctypeChapterDataPool()).AddData(rows));
        failed += Rows("Data/cfg_ntower", static rows => (Towers = new StaticCfgTowerVoDataPool()).AddData(rows));
        failed += Rows("Data/cfg_data_dialog", static rows => (Dialogs = new CfgDataDialogPool()).AddData(rows));
        failed += Rows("Data/cfg_data_soulopen", static rows => (Unlocks = new CfgDataSoulopenPool()).AddData(rows));
        failed += Rows("Data/cfg_language_version", static rows => LanguageVersions = rows.ConvertAll(static r => new CfgLanguageVesionVo(r)));

        // The self-loading tables would otherwise be read at the first shot of a battle.
        failed += Load(() => _ = StaticBulletDataPool.Instatnce);
        failed += Load(() => _ = StaticSkillAniationInfoDataPool.Instatnce);
        failed += Load(() => _ = StaticFuYouPaoDataPool.Instatnce);
        Log.Info("[TableLoader] " + (Tables - failed) + " of " + Tables + " tables loaded"
            + (failed == 0 ? string.Empty : ", " + failed + " failed (see the errors above)"));
        return failed;
    }

    // The table is read before its pool is made, so a missing table never leaves an empty pool registered.
    private static int Rows(string path, Action<List<string[]>> fill) => Load(() => fill(FixTool.LoadData(path)));

    private static int Lines(string path, Action<string[]> fill) => Load(() => fill(FixTool.LoadDataToArr(path)));

    private static int Load(Action load)
    {
        try
        {
            load();
            return 0;
        }
        catch (TableLoadException)
        {
            return 1;
        }
    }
}
