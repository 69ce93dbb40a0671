using Client.Foundation;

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

    /// <summary>Loads every table; a table that fails is skipped (its pool has logged why). Returns the number that failed.</summary>
    public static int LoadAll()
    {
        var failed = 0;
        failed += Load(() => new ConfigErrorCodePool().AddData(FixTool.LoadData("Data/cfg_errcode")));
        failed += Load(() => new ConfigBingZhongPool().AddData(FixTool.LoadData("Data/cfg_bingzhong")));
        failed += Load(() => new ConfigHeroPool().AddData(FixTool.LoadData("Data/cfg_hero")));
        failed += Load(() => new ConfigShipBuffPool().AddData(FixTool.LoadData("Data/cfg_ship_buff")));
        failed += Load(() => new ConfigShipPool().AddData(FixTool.LoadData("Data/cfg_ship")));
        failed += Load(() => new ConfigShipSkillPool().AddData(FixTool.LoadData("Data/cfg_shipskill")));
        failed += Load(() => new ConfigShipEquipPool().AddData(FixTool.LoadDataToArr("Data/cfg_ship_equip")));
        failed += Load(() => new ConfigSkillPoolV2().AddData(FixTool.LoadDataToArr("Data/cfg_skill_value")));
        failed += Load(() => new ConfigBuffPoolV2().AddData(FixTool.LoadData("Data/cfg_buff")));
        failed += Load(() => new ConfigBuffViewPoolV2().AddData(FixTool.LoadData("Data/cfg_buff_view")));
        failed += Load(() => new ConfigBuffFxPoolV2().AddData(FixTool.LoadData("Data/cfg_buff_fx")));
        failed += Load(() => new ConfigActiveSkillViewPoolV2().AddData(FixTool.LoadData("Data/cfg_active_skill_view")));
        failed += Load(() => new ConfigShipSkillViewPoolV2().AddData(FixTool.LoadData("Data/cfg_shipskill_view")));
        failed += Load(() => new ConfigSingleFxPoolV2().AddData(FixTool.LoadData("Data/cfg_single_fx")));
        failed += Load(() => new ConfigAllSingleFxPoolV2().AddData(FixTool.LoadData("Data/cfg_all_single_fx")));
        failed += Load(() => new ConfigAreanFxPoolV2().AddData(FixTool.LoadData("Data/cfg_area_fx")));
        failed += Load(() => new ConfigInvokerSingleFxPoolV2().AddData(FixTool.LoadData("Data/cfg_invoker_single_fx")));
        failed += Load(() => new ConfigLiZiPaoFxPoolV2().AddData(FixTool.LoadData("Data/cfg_lizi_fx")));
        failed += Load(() => new ConfigCameraShakeInfoPoolV2().AddData(FixTool.LoadData("Data/cfg_camera_shake")));
        failed += Load(() => new Config_Soul_Skill_Hide_Pool().AddData(FixTool.LoadData("Data/cfg_soul_skill_hide")));
        failed += Load(() => new ConfigZhaoHuanPoolV2().AddData(FixTool.LoadData("Data/cfg_zhaohuan")));
        failed += Load(() => new StaticEctypePool().AddData(FixTool.LoadData("Data/static_ectype")));
        failed += Load(() => (Chapters = new StaticEctypeChapterDataPool()).AddData(FixTool.LoadData("Data/cfg_ectype_chapter")));
        failed += Load(() => (Towers = new StaticCfgTowerVoDataPool()).AddData(FixTool.LoadData("Data/cfg_ntower")));
        failed += Load(() => (Dialogs = new CfgDataDialogPool()).AddData(FixTool.LoadData("Data/cfg_data_dialog")));
        failed += Load(() => (Unlocks = new CfgDataSoulopenPool()).AddData(FixTool.LoadData("Data/cfg_data_soulopen")));
        failed += Load(() => LanguageVersions = FixTool.LoadData("Data/cfg_language_version").ConvertAll(static r => new CfgLanguageVesionVo(r)));

        // The self-loading tables would otherwise be read at the first shot of a battle.
        failed += Load(() => _ = StaticBulletDataPool.Instatnce);
        failed += Load(() => _ = StaticSkillAniationInfoDataPool.Instatnce);
        failed += Load(() => _ = StaticFuYouPaoDataPool.Instatnce);
        return failed;
    }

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
