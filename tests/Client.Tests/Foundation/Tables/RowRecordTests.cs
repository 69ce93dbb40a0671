/*
 * Checks the record classes that turn one tab-separated table row into typed fields. Two data sets
 * drive the shared tests: Records pairs a sample line with the values expected from it, and Widths
 * gives the number of cells a record needs. The remaining tests change single cells of the sample
 * lines to reach number errors, text lookup, debug texts and the derived properties of ships and
 * equipment. Rows resolve text ids through the static text pool, so most tests call Fixture first
 * and keep its host until the end, when disposal clears the pools again.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Client.Battle.Model;
using Client.Foundation;

namespace Client.Tests.Foundation.Tables;

public sealed class RowRecordTests
{
    /// <summary>
    /// Tests below change this row by zero-based cell index: 5 is the troop type, 8 the skill id
    /// list and 22 the hp. Cells 1, 7 and 43 hold the text ids 11, 12 and 13, which must exist in
    /// Fixture. If you insert a cell, those indexes and the width of 45 must move with it.
    /// </summary>
    private const string Hero =
        "1001\t11\t1001\t1\t3\t5\t0\t12\t10011,10012,10013,10014\torigin\t1,2\t100,200\t10\t11\t12\t13\t14\t15\t16\t17\titem\tgold\t"
        + "4200\t310.5\t120\t95\t18\t9\t30\t0.05\t0.1\t16\t4.5\t1.2\t1.8\t102,6\t2001\t40\t5000\t30\t20\t3\t1\t13\tcalm, precise";

    /// <summary>
    /// Cells 18 to 25 are the eight lattice flags, here three ones followed by five zeros.
    /// SlotStateByPosition relies on that pattern.
    /// </summary>
    private const string Ship =
        "2\t11\t2\t1\t2\t1\t12\t20\t100\t3\t450\t0.1\t0.05\t0.04\t0.06\t0.02\t0.03\t0.01\t1\t1\t1\t0\t0\t0\t0\t0\t100\t2\t5\t8000\t"
        + "400\t40\t300\t30\t120\t12\t110\t11\t3\t1\t302\t6\t1\t13";

    /// <summary>
    /// Cell 9 is the effect type, 10 the text id of its description and 11 the ship buff id. Cells
    /// 15 to 22 are four pairs of ingredient id and number, of which the first is 0 and 0.
    /// </summary>
    private const string Equip =
        "1201\t11\t1\t2\t1201\t3\t500\t4\t2\t40\t13\t303\tx\ty\tz\t0\t0\t5001\t2\t5002\t1\t5003\t4\t11\t12\t1\t2\tsrv";

    /// <summary>Record, sample line, expected values ("field=value", arrays joined by ',').</summary>
    public static TheoryData<string, Func<string[], object>, string, string[]> Records => new()
    {
        { "text", a => new CfgErrcodeVo(a), "5\ta\tb\tc\td\te\tf", ["id=5", "msg_cn=a", "msg_ko=b", "msg_jp=c", "msg_uk=d", "msg_tw=e", "msg_xmt=f"] },
        { "hero", a => new ConfigHeroVo(a), Hero, ["id=1001", "name=Name", "avatar_id=1001", "type=5", "desc=Desc", "skill_ids=10011,10012,10013,10014",
            "remould_num=1,2", "light_resist_up_streng_lv=17", "streng_gold=gold", "hp=4200", "atk=310.5", "crit_multi=1.8", "dogface=102,6",
            "frag_id=2001", "fashion_restrict_deads=1", "manu_word=one\ntwo", "ability_description=calm, precise", "server_name=", "appointment_lv=1", "tntimacy=0", "ai_Type=YuanCheng"] },
        { "troop", a => new ConfigBingZhongVo(a), "102\t2\t200\t22\t0.3\t0.25\t0.3\t0.3\t1\t1\t1\t1.1\t1\t1",
            ["bingzhong_Id=102", "type=2", "searching_Area=200", "fight_Area=22", "hpRate=0.3", "move_speedRate=1.1", "crit_multiRate=1", "ai_Type=JinZhang"] },
        { "ship", a => new CfgShipVo(a), Ship, ["id=2", "name=Name", "desc=Desc", "morale=20", "morale_max=100", "atk=450", "entity_resist_all_add=0.01",
            "lattice3=1", "lattice8=0", "durable=100", "money=8000", "lan_skill=400", "charge_skill_lvup=1", "special_skill=302", "basics_space_lvup=1", "ship_info=one\ntwo"] },
        { "ship skill", a => new CfgShipskillVo(a), "10201\t1\t11\t12\t3.5\t12.25\t30\tenemySide\tnone\t1\tnearest\t0\tcircle:3:1\thurt|shiti|formula|120|1.2|1\t1\t2\t10000\t1",
            ["skillId=10201", "skill_level=1", "skillName=Name", "jinChang_Cd=3.5", "trigger_cd=12.25", "moralUse=30", "side=enemySide", "arena_paramters=circle:3:1",
            "effects=hurt|shiti|formula|120|1.2|1", "open_lv=1", "lvup_item_num=1"] },
        { "ship buff", a => new cfg_ship_buff(a), "301\t11\ticon_301\t12\t21\t0\t0\t4\t2\t100\t0\t0\t0\t0\t7",
            ["id=301", "name=Name", "icon=icon_301", "des=Desc", "type=21", "sort=4", "strength=2", "number1=100", "number6=7"] },
        { "ship equip", a => new CfgShipEquipVo(a), Equip, ["id=1201", "name=Name", "energy_use=4", "effect1_type=40", "effect1_type_desc=one\ntwo",
            "effect1_number=303", "comb1=0", "comb_num_4=4", "classname=Name", "classdes=Desc", "classsecondaryid=2", "server_name=srv"] },
        { "skill", a => new cfg_skill_value(a), "1001101\t1\t11\t12\t1\t2\t0.3\t6\t2001\t10\t1000\t1\t3001\t2\tenemySide\tnone\t0\tnearest\t0\t\thurt|shiti|formula|80|1.5|1",
            ["id=1001101", "level=1", "skillName=Name", "isActive=1", "jinChangCd=2", "trigger_Rate=0.3", "triggerCd=6", "item_num=2", "arena_paramters=", "effects=hurt|shiti|formula|80|1.5|1"] },
        { "buff", a => new cfg_buff(a), "2016\t11\t12\t2\t-1", ["buffId=2016", "buffName=Name", "buffDescription=Desc", "buffType=2", "canAdd=-1"] },
        { "buff view", a => new cfg_buff_view(a), "2016\t1\tshield_on|shield_off", ["buffId=2016", "template=1", "fx_list=shield_on|shield_off"] },
        { "buff fx", a => new cfg_buff_fx(a), "1\tshield_on\t2\t0,1,0\t1,1,1\t0,2,0\t1.5,1.5,1\t1,0.5,2\t1",
            ["id=1", "name=shield_on", "type=2", "local_pos=0,1,0", "local_scale_1=1.5,1.5,1", "paramters=1,0.5,2", "facingEffect=1"] },
        { "active skill view", a => new cfg_active_skill_view(a), "10011\tflare\twudi_zhan\t0.2:0:3:0.3:slash", ["id=10011", "name=flare", "showtype=wudi_zhan", "showtype_paramters=0.2:0:3:0.3:slash"] },
        { "ship skill view", a => new cfg_shipskill_view(a), "102\tnormal\thurt:0.5:1*zp:shake_heavy:0.4", ["id=102", "type=normal", "paramters=hurt:0.5:1*zp:shake_heavy:0.4"] },
        { "single fx", a => new cfg_single_fx(a), "1\thit_spark\t0,1,0\t1,1,1", ["id=1", "name=hit_spark", "local_offset=0,1,0", "local_scale=1,1,1"] },
        { "all single fx", a => new cfg_all_single_fx(a), "1\train\t1", ["id=1", "name=rain", "isGround=1"] },
        { "area fx", a => new cfg_area_fx(a), "1\tquake\t0,0,0\t2,2,1\t1", ["id=1", "name=quake", "local_offset=0,0,0", "isGoround=1"] },
        { "invoker fx", a => new cfg_invoker_single_fx(a), "1\taura\t0,0,0\t1,1,1\t1", ["id=1", "name=aura", "isGoround=1"] },
        { "lizi fx", a => new cfg_lizi_fx(a), "1\tbeam\t0", ["id=1", "name=beam", "isGoround=0"] },
        { "camera shake", a => new cameraShakeInfo(a), "2\tshake_heavy", ["id=2", "name=shake_heavy"] },
        { "soul skill hide", a => new Cfg_Soul_Skill_Hide(a), "1001\t11\t1\t2", ["soul_id=1001", "soul_name=Name", "skill_type=1", "type=2"] },
        { "summon", a => new zhaohuan(a), "1\t11\tzhaohuan_jushou\tatk1,atk2\tzhuangjia|JinZhang|200|20\t3|spawn_smoke\t3000|0|220|90|10|1.5|5|60|4|3|0.8|25\t300|20|8|6|2\t0.3",
            ["id=1", "name=Name", "effect=zhaohuan_jushou", "rate=atk1,atk2", "paramters2=3|spawn_smoke", "shipGrow=0.3",
            "bingZhongType=zhuangjia", "aiType=JinZhang", "searching_Area=200", "fight_Area=20"] },
        { "stage", a => new StaticEctypeVo(a), "1001\t1\t11\t12\t0\t6\t5\t1\t5\t\"1051,1052\"\t\"\"1051\"\"\t\t\"g:100\"\tx\"y\"z\t\t1\t0\t0\t1\t1\t2\t1\t2\t2\t3\t3",
            ["id=1001", "chapter_id=1", "name=Name", "desc=Desc", "energy=6", "soul_diff1=1051,1052", "soul_diff2=1051", "soul_diff3=", "reward_diff1=g:100",
            "reward_diff2=x\"y\"z", "bg_img=1", "ship_assembling_id_diff1=2", "ship_level_diff3=3"] },
        { "chapter", a => new CfgEctypeChapterVo(a), "2\t11", ["id=2", "name=Name"] },
        { "tower", a => new CfgNtowerVo(a), "1\t2\t3\t4\t5\t6\t7\t8\t9\t10\t11\t12\t13\t14\t15\t16\t17", ["id=1", "e_soul_jade=2", "h_item_output_type=9", "treasure_event=16", "bg_img=17"] },
        { "dialog", a => new CfgDataDialogVo(a), "1\t1001\t\"hello\"\t\t\"\"\tb\tc\td", ["id=1", "soul_id=1001", "dialog_video_1=hello", "dialog_video_2=", "dialog_video_3=", "dialog_video_6=d"] },
        { "unlock", a => new CfgDataOpentimeVo(a), "1\t1001\t10:500\t2001:40\t1043", ["id=1", "soul_id=1001", "lv_exp=10:500", "cost_item=2001:40", "buff=1043"] },
        { "language", a => new CfgLanguageVesionVo(a), "1\t0\tcn\tko\tus\ttw\tjp\txmt", ["id=1", "type=0", "lan_China=cn", "lan_USA=us", "lan_Japan=jp", "lan_XMT=xmt"] },
        { "bullet", a => new StaticBulletVo(a), "11\tarrow\t1\t30\t1\t0\textra", ["id=11", "name=arrow", "tpye=lineNormal", "paramters=30", "needExplosion=True", "shape_type=normal"] },
        { "bullet no explosion", a => new StaticBulletVo(a), "12\tnote\t2\t4|0.3|25\t2\t1", ["tpye=slerpCurve", "needExplosion=False", "shape_type=music_bullet"] },
        { "skill animation", a => new StaticSkillAniationInfoVo(a), "1001\t11\t11\tattack1,attack2", ["id=1001", "name=Name", "bulletId=11", "anim_squence=attack1,attack2"] },
    };

    /// <summary>Each record's cell count, for the short-row case.</summary>
    public static TheoryData<string, Func<string[], object>, int> Widths => new()
    {
        { "text", a => new CfgErrcodeVo(a), 7 }, { "hero", a => new ConfigHeroVo(a), 45 }, { "troop", a => new ConfigBingZhongVo(a), 14 },
        { "ship", a => new CfgShipVo(a), 44 }, { "ship skill", a => new CfgShipskillVo(a), 18 }, { "ship buff", a => new cfg_ship_buff(a), 15 },
        { "ship equip", a => new CfgShipEquipVo(a), 28 }, { "skill", a => new cfg_skill_value(a), 21 }, { "buff", a => new cfg_buff(a), 5 },
        { "buff view", a => new cfg_buff_view(a), 3 }, { "buff fx", a => new cfg_buff_fx(a), 9 }, { "active view", a => new cfg_active_skill_view(a), 4 },
        { "ship view", a => new cfg_shipskill_view(a), 3 }, { "single", a => new cfg_single_fx(a), 4 }, { "all single", a => new cfg_all_single_fx(a), 3 },
        { "area", a => new cfg_area_fx(a), 5 }, { "invoker", a => new cfg_invoker_single_fx(a), 5 }, { "lizi", a => new cfg_lizi_fx(a), 3 },
        { "shake", a => new cameraShakeInfo(a), 2 }, { "hide", a => new Cfg_Soul_Skill_Hide(a), 4 }, { "summon", a => new zhaohuan(a), 9 },
        { "stage", a => new StaticEctypeVo(a), 26 }, { "chapter", a => new CfgEctypeChapterVo(a), 2 }, { "tower", a => new CfgNtowerVo(a), 17 },
        { "dialog", a => new CfgDataDialogVo(a), 8 }, { "unlock", a => new CfgDataOpentimeVo(a), 5 }, { "language", a => new CfgLanguageVesionVo(a), 8 },
        { "bullet", a => new StaticBulletVo(a), 6 }, { "skill animation", a => new StaticSkillAniationInfoVo(a), 4 },
    };

    /// <summary>
    /// The make functions are called here and not while the data set is built, because the text ids
    /// in a row can be resolved only after Fixture has filled the text pool. Cells beyond a
    /// record's width are harmless, as the "extra" in the bullet line shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void RecordIsBuiltFromASampleLine(string record, Func<string[], object> make, string line, string[] expected)
    {
        using var host = Fixture();

        var row = make(TableTestHost.Cells(line));

        foreach (var check in expected)
        {
            // The name ends at the first '=', so the expected value may itself contain that sign.
            var name = check[..check.IndexOf('=', StringComparison.Ordinal)];
            // Assert.True with a message is used so that a failure names the record and the field,
            // which a bare comparison of two values would not show.
            Assert.True(check == name + "=" + ValueOf(row, name), record + ": expected " + check + ", got " + ValueOf(row, name));
        }
    }

    /// <summary>
    /// With one cell too few, the missing one is the last, and columns are counted from 1. A buff
    /// row needs 5 cells, so 4 cells must report column 5. A record that gains or loses a column
    /// needs its number in Widths changed as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Widths))]
    public void ShortRowFailsNamingTheMissingColumn(string record, Func<string[], object> make, int width)
    {
        using var host = Fixture();
        // The filler "1" reads as a whole number, a decimal or a list of one, so no earlier cell
        // fails before the missing one is reached.
        var cells = Enumerable.Repeat("1", width - 1).ToArray();

        var error = Assert.Throws<TableLoadException>(() => make(cells));

        Assert.True(width == error.Column, record);
        Assert.StartsWith("Column " + width + " (", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The indexes are zero-based. Column 3 takes whole numbers, so "1.5" fails. Column 22 is a
    /// decimal that must use a point, so "4,2" fails. Column 8 is a list in which an empty element
    /// is an error, be it after a trailing comma, between two commas or in an empty cell.
    /// </summary>
    [Theory]
    [InlineData(0, "abc")]
    [InlineData(0, "")]
    [InlineData(3, "1.5")]
    [InlineData(22, "4,2")]
    [InlineData(8, "10011,")]
    [InlineData(8, "")]
    [InlineData(8, "1,,2")]
    public void BadNumberFailsNamingColumnAndField(int column, string cell)
    {
        using var host = Fixture();
        var cells = TableTestHost.Cells(Hero);
        cells[column] = cell;

        var error = Assert.Throws<TableLoadException>(() => new ConfigHeroVo(cells));

        Assert.Equal(column + 1, error.Column);
        // The expected name is taken by position from reflection, so the public fields of
        // ConfigHeroVo have to be declared in the order of the table's columns. Moving a field
        // breaks this test even if parsing still works.
        Assert.Equal(typeof(ConfigHeroVo).GetFields()[column].Name, error.Field);
    }

    /// <summary>
    /// Blanks around a number and a leading minus are accepted, in contrast to the malformed cells
    /// above. The cell appended after the 45th has no field and must not raise an error.
    /// </summary>
    [Fact]
    public void NumbersAllowBlanksAndSignsAndExtraCellsAreIgnored()
    {
        using var host = Fixture();
        var cells = TableTestHost.Cells(Hero + "\tignored");
        cells[0] = " -7 ";
        cells[22] = " 12.5 ";

        var hero = new ConfigHeroVo(cells);

        Assert.Equal(-7, hero.id);
        Assert.Equal(12.5f, hero.hp);
    }

    /// <summary>
    /// The border lies between 3 and 4: types up to 3 give JinZhang, higher ones YuanCheng. Heroes
    /// and troops are built from the same cell value here because both records must apply the same
    /// rule.
    /// </summary>
    [Theory]
    [InlineData(0, AIType.JinZhang)]
    [InlineData(3, AIType.JinZhang)]
    [InlineData(4, AIType.YuanCheng)]
    [InlineData(6, AIType.YuanCheng)]
    public void TroopTypeAboveThreeIsRanged(int type, AIType expected)
    {
        using var host = Fixture();
        var cells = TableTestHost.Cells(Hero);
        cells[5] = type.ToString(CultureInfo.InvariantCulture);

        Assert.Equal(expected, new ConfigHeroVo(cells).ai_Type);
        Assert.Equal(expected, new ConfigBingZhongVo(["1", cells[5], "1", "1", "1", "1", "1", "1", "1", "1", "1", "1", "1", "1"]).ai_Type);
    }

    /// <summary>
    /// For the first three records a null array means an empty record: numbers stay 0 and texts and
    /// lists stay null. Even appointment_lv stays 0, though it is 1 after a real row. No Fixture is
    /// needed, since without cells no text is looked up.
    /// </summary>
    [Fact]
    public void RecordsWithoutAnArrayKeepDefaultsAndOthersRequireOne()
    {
        var hero = new ConfigHeroVo(null);
        Assert.Equal(0, hero.appointment_lv);
        Assert.Null(hero.name);
        Assert.Null(hero.skill_ids);
        Assert.Equal(0, new StaticEctypeVo(null).id);
        Assert.Null(new CfgShipEquipVo(null).name);
        Assert.Throws<ArgumentNullException>(() => new cfg_buff(null!));
    }

    /// <summary>
    /// The text is fetched once, when the row is built, and stored in the record. The first hero
    /// therefore keeps its Chinese name after the edition has changed to 2, and a change of
    /// language needs the tables to be loaded again.
    /// </summary>
    [Fact]
    public void TextsFollowTheEditionCurrentWhenTheRowIsBuilt()
    {
        using var host = Fixture();
        host.Edition = 0;
        var chinese = new ConfigHeroVo(TableTestHost.Cells(Hero));
        host.Edition = 2;
        var english = new ConfigHeroVo(TableTestHost.Cells(Hero));

        Assert.Equal("名字", chinese.name);
        Assert.Equal("Name", english.name);
        // The debug text walks a string like a list, so a name comes out character by character
        // with blanks between, in the same form as the skill ids below.
        Assert.StartsWith(" {  id : 1001  name [   名  字 ] ", chinese.ToString(), StringComparison.Ordinal);
        Assert.Contains(" avatar_id : 1001", english.ToString(), StringComparison.Ordinal);
        Assert.Contains("  skill_ids [   10011  10012  10013  10014 ] ", english.ToString(), StringComparison.Ordinal);
        Assert.EndsWith(" appointment_lv : 1 tntimacy : 0 } ", english.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The debug formats differ from record to record, and their spacing is part of what is
    /// checked. The chapter spells out its name like the hero does, while the ship buff puts no
    /// separator between a value and the next label.
    /// </summary>
    [Fact]
    public void DebugTextsOfTheOtherRecords()
    {
        using var host = Fixture();

        Assert.Equal(" {  id : 2  name [   N  a  m  e ]  } ", new CfgEctypeChapterVo(["2", "11"]).ToString());
        Assert.StartsWith("id : 301name : Nameicon : i", new cfg_ship_buff(TableTestHost.Cells("301\t11\ti\t12\t21\t0\t0\t4\t2\t100\t0\t0\t0\t0\t7")).ToString(), StringComparison.Ordinal);
        Assert.Equal(" : id : 4 : name : a : tpye : lineNormal : paramters : 30 : needExplosion : True : shape_type : normal",
            new StaticBulletVo(["4", "a", "1", "30", "1", "0"]).ToString());
        // This record is built from named values instead of cells. Its id keeps a fraction, and a
        // key that is absent prints as empty.
        Assert.Equal(" : id : 3.5 : name : c : paramters : ", new StaticFuYouPaoVo(new() { ["id"] = "3.5", ["name"] = "c" }).ToString());
    }

    [Fact]
    public void EquipmentTextAndIngredients()
    {
        using var host = Fixture();
        var cells = TableTestHost.Cells(Equip);
        // Text 14 is the single character "0", which for this description means that there is
        // none, so the field becomes empty.
        cells[10] = "14";
        var zeroText = new CfgShipEquipVo(cells);

        Assert.Equal(string.Empty, zeroText.effect1_type_desc);
        var ingredients = new CfgShipEquipVo(TableTestHost.Cells(Equip)).comEquips;
        // Four pairs are in the row but three come back: the pair with id 0 is left out, and the
        // others keep their order.
        Assert.Equal([5001, 5002, 5003], ingredients.Select(i => i.id));
        Assert.Equal([2, 1, 4], ingredients.Select(i => i.num));
    }

    /// <summary>
    /// An equipment row stores just the buff id. The ship buff table is consulted when a property
    /// is read, so rows can be built before that table is loaded, but reading BuffList without it
    /// throws.
    /// </summary>
    [Fact]
    public void EquipmentBuffPropertiesReadTheShipBuffTableWhenRead()
    {
        using var host = Fixture();
        var granting = new CfgShipEquipVo(TableTestHost.Cells(Equip));
        var cells = TableTestHost.Cells(Equip);
        // With effect type 40 the equipment grants its buff through BuffList. With 16 that
        // dictionary is empty, while ShipEquipBuffList and ShipEquip_BuffType still find buff 303.
        cells[9] = "16";
        var flat = new CfgShipEquipVo(cells);

        Assert.Throws<InvalidOperationException>(() => granting.BuffList);
        new ConfigShipBuffPool().AddData([TableTestHost.Cells("303\t11\ti\t12\t3\t0\t5\t1\t2\t100\t150\t0\t0\t0\t0")]);

        var buffs = granting.BuffList;
        Assert.Equal([303], buffs[ShipBuffType.DianZiZhan]);
        // Each read builds a new dictionary, so a caller's change to one result does not reach the
        // next, and a loop should keep the result instead of reading the property again.
        Assert.NotSame(buffs, granting.BuffList);
        Assert.Empty(flat.BuffList);
        Assert.Equal([303], flat.ShipEquipBuffList);
        Assert.Equal(ShipBuffType.DianZiZhan, flat.ShipEquip_BuffType);

        // An id that the loaded table lacks gives KeyNotFoundException, unlike the
        // InvalidOperationException for a table that is not loaded.
        cells[11] = "999";
        Assert.Throws<KeyNotFoundException>(() => new CfgShipEquipVo(cells).ShipEquipBuffList);
    }

    /// <summary>
    /// Positions count from 0 while the field names count from 1: position 2 reads lattice3, which
    /// is 1, and position 7 reads lattice8, which is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(7, 0)]
    public void SlotStateByPosition(int pos, int expected)
    {
        using var host = Fixture();
        Assert.Equal(expected, new CfgShipVo(TableTestHost.Cells(Ship)).GetEquipSlotState(pos));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    public void SlotOutsideTheEightFails(int pos)
    {
        using var host = Fixture();
        var error = Assert.Throws<ArgumentException>(() => new CfgShipVo(TableTestHost.Cells(Ship)).GetEquipSlotState(pos));
        Assert.StartsWith("this ? " + pos, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds the host first, because its constructor forgets the pools and would drop texts added
    /// before. Edition 2 selects the English column, hence the names "Name" and "Desc" in the
    /// expectations. In text 13 the doubled backslash leaves a backslash and an n in the cell,
    /// which the records turn into a real line break. The caller has to dispose the host.
    /// </summary>
    private static TableTestHost Fixture()
    {
        var host = new TableTestHost(2);
        TableTestHost.Texts((11, "名字", "Name"), (12, "描述", "Desc"), (13, "一\\n二", "one\\ntwo"), (14, "0", "0"));
        var pool = ConfigErrorCodePool.Instance!;
        // AddData adds to the rows already in the pool, so texts 11 to 14 remain available.
        pool.AddData([["15", "一*二", "", "", "one*two", "", ""]]);
        return host;
    }

    private static string ValueOf(object row, string name)
    {
        var type = row.GetType();
        // Looks for a field first and then for a property, so plain columns and derived values
        // such as ai_Type are checked alike. A null value and a name that doesn't exist both come
        // out as an empty string.
        var value = type.GetField(name)?.GetValue(row) ?? type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance)?.GetValue(row);
        return value switch
        {
            null => string.Empty,
            string s => s,
            IEnumerable items => string.Join(",", items.Cast<object>().Select(i => Convert.ToString(i, CultureInfo.InvariantCulture))),
            _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty,
        };
    }
}
