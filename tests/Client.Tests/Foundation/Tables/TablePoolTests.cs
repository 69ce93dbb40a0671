/*
 * Exercises the pools that are filled by `AddData`, from split rows or raw lines, and then
 * searched by id, type, name or buff. A new pool registers itself as the static `Instance`,
 * replacing the one before, and a failed fill withdraws it again. Many tests follow the same path:
 * build a pool under a `TableTestHost`, feed it hand-made rows, then query the pool or its
 * `Instance`. Others feed bad rows and check that nothing was added and that the error carries the
 * line and column. Lookups differ on purpose in what they do with an absent key (null, a default
 * row or an exception), so a change to one must not be copied blindly to the others.
 */
using Client.Foundation;

namespace Client.Tests.Foundation.Tables;

public sealed class TablePoolTests
{
    /// <summary>
    /// Builds the 45 cells of a hero row. The avatar is cell 3, the type cell 6 and the skill list
    /// cell 9; the tests rely on these positions, so cells may not be inserted or dropped.
    /// </summary>
    private static string[] HeroRow(int id, int avatar, int type) =>
    [
        id.ToString(System.Globalization.CultureInfo.InvariantCulture), "1", avatar.ToString(System.Globalization.CultureInfo.InvariantCulture), "1", "1",
        type.ToString(System.Globalization.CultureInfo.InvariantCulture), "0", "1", "1,2,3,4", .. Enumerable.Repeat("s", 13),
        .. Enumerable.Repeat("1", 13), "101", "1", "1", "1", "1", "1", "1", "1", "1", "x",
    ];

    [Fact]
    public void HeroPoolSplitsPlayerHeroesByAvatarRemainder()
    {
        using var host = Fixture();
        var pool = new ConfigHeroPool();

        // The avatars probe the edge of the remainder rule: 1050 is a player hero and 1051 is not.
        // A remainder in C# keeps the sign of the dividend, so -1080 gives a negative one and
        // still counts as a player hero.
        pool.AddData([HeroRow(1, 1050, 1), HeroRow(2, 1051, 1), HeroRow(3, -1080, 2), HeroRow(4, 199, 1), HeroRow(5, 7, 1)]);

        Assert.Equal([1, 2, 3, 4, 5], pool.GetList().Select(h => h.id));
        Assert.Equal([1, 3, 5], pool.PlayerHeroList().Select(h => h.id));
        // Heroes 2 and 4 are also type 1 but are left out, so the type lists hold player heroes
        // only.
        Assert.Equal([1, 5], pool.getListByType(1).Select(h => h.id));
        Assert.Equal([3], pool.getListByType(2).Select(h => h.id));
        Assert.Equal(2, pool.GetConfigHeroVo(2)!.id);
        Assert.Null(pool.GetConfigHeroVo(99));
        Assert.Same(pool._datapool, pool.GetList());
        // Unknown types share one empty list. A caller that added to it would change the answer
        // for the other unknown types too.
        Assert.Same(pool.tempNull, pool.getListByType(6));
        Assert.Same(pool.getListByType(6), pool.getListByType(5));
        Assert.Empty(pool.tempNull);
    }

    /// <summary>
    /// The ids must be ascending, because the test takes `ids[0] - 1` and `ids[^1] + 1` as absent.
    /// The last case spans two billion, which rules out a lookup that reserves a slot for each id
    /// in the range.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1001, 1002, 1005 })]
    [InlineData(new[] { -5, 0, 7 })]
    [InlineData(new[] { 1, 2_000_000_000 })]
    public void HeroLookupFindsEveryIdWhetherIdsAreCloseOrSpread(int[] ids)
    {
        using var host = Fixture();
        var pool = new ConfigHeroPool();
        pool.AddData([.. ids.Select(id => HeroRow(id, 1, 1))]);

        Assert.All(ids, id => Assert.Equal(id, pool.GetConfigHeroVo(id)!.id));
        Assert.Null(pool.GetConfigHeroVo(ids[0] - 1));
        Assert.Null(pool.GetConfigHeroVo(ids[^1] + 1));
        // Guards against overflow in a range check: `int.MinValue - 1001` wraps to 2147482647, a
        // positive number.
        Assert.Null(pool.GetConfigHeroVo(int.MinValue));
    }

    /// <summary>
    /// `_dataDic` can be changed or replaced by outside code, so `GetConfigHeroVo` must not answer
    /// from an index that has gone stale. The dictionary key decides, not the row's own id: `extra`
    /// has id 3 but is found under 9.
    /// </summary>
    [Fact]
    public void HeroLookupSeesRowsAddedToTheMapFromOutside()
    {
        using var host = Fixture();
        var pool = new ConfigHeroPool();
        pool.AddData([HeroRow(1, 1, 1), HeroRow(2, 2, 1)]);
        var extra = new ConfigHeroVo(HeroRow(3, 3, 1));

        pool._dataDic.Add(3, extra);
        Assert.Same(extra, pool.GetConfigHeroVo(3));

        pool._dataDic = new Dictionary<int, ConfigHeroVo> { [9] = extra };
        Assert.Same(extra, pool.GetConfigHeroVo(9));
        Assert.Null(pool.GetConfigHeroVo(1));
    }

    /// <summary>
    /// `AddData` does not clear earlier rows, so calling it twice on one pool keeps both. Rows are
    /// not carried over to a new pool, which is why id 1 is missing from `Instance` afterwards.
    /// </summary>
    [Fact]
    public void SecondAddDataAppendsAndSecondPoolReplacesInstance()
    {
        using var host = Fixture();
        var first = new ConfigHeroPool();
        first.AddData([HeroRow(1, 1, 1)]);
        first.AddData([HeroRow(2, 2, 1)]);
        var second = new ConfigHeroPool();
        second.AddData([HeroRow(3, 3, 1)]);

        Assert.Equal(2, first._datapool.Count);
        Assert.Same(second, ConfigHeroPool.Instance);
        Assert.Null(ConfigHeroPool.Instance!.GetConfigHeroVo(1));
        Assert.NotNull(ConfigHeroPool.Instance.GetConfigHeroVo(3));
    }

    /// <summary>Each keyed pool filled with two rows of one key: it adds nothing, withdraws its instance and names line and column.</summary>
    public static TheoryData<string, Func<List<string[]>, object?>, string[], int> Duplicates => new()
    {
        { "text", r => { new ConfigErrorCodePool().AddData(r); return ConfigErrorCodePool.Instance; }, ["5", "a", "", "", "b", "", ""], 1 },
        { "hero", r => { new ConfigHeroPool().AddData(r); return ConfigHeroPool.Instance; }, HeroRow(7, 7, 1), 1 },
        { "ship skill", r => { new ConfigShipSkillPool().AddData(r); return ConfigShipSkillPool.Instance; }, ["10101", "1", "1", "1", "1", "1", "1", "s", "f", "0", "t", "0", "", "", "1", "1", "1", "1"], 1 },
        { "ship buff", r => { new ConfigShipBuffPool().AddData(r); return ConfigShipBuffPool.Instance; }, ["301", "1", "i", "1", "21", "0", "0", "4", "1", "1", "0", "0", "0", "0", "0"], 1 },
        { "buff", r => { new ConfigBuffPoolV2().AddData(r); return ConfigBuffPoolV2.Instance; }, ["2016", "1", "1", "2", "0"], 1 },
        { "buff view", r => { new ConfigBuffViewPoolV2().AddData(r); return ConfigBuffViewPoolV2.Instance; }, ["2016", "1", "a|b"], 1 },
        { "buff fx", r => { new ConfigBuffFxPoolV2().AddData(r); return ConfigBuffFxPoolV2.Instance; }, ["1", "n", "1", "", "", "", "", "", "0"], 1 },
        { "active view", r => { new ConfigActiveSkillViewPoolV2().AddData(r); return ConfigActiveSkillViewPoolV2.Instance; }, ["1", "n", "anim", ""], 1 },
        { "ship view", r => { new ConfigShipSkillViewPoolV2().AddData(r); return ConfigShipSkillViewPoolV2.Instance; }, ["1", "normal", ""], 1 },
        { "single", r => { new ConfigSingleFxPoolV2().AddData(r); return ConfigSingleFxPoolV2.Instance; }, ["1", "n", "", ""], 1 },
        { "all single", r => { new ConfigAllSingleFxPoolV2().AddData(r); return ConfigAllSingleFxPoolV2.Instance; }, ["1", "n", "0"], 1 },
        { "area", r => { new ConfigAreanFxPoolV2().AddData(r); return ConfigAreanFxPoolV2.Instance; }, ["1", "n", "", "", "1"], 1 },
        { "invoker", r => { new ConfigInvokerSingleFxPoolV2().AddData(r); return ConfigInvokerSingleFxPoolV2.Instance; }, ["1", "n", "", "", "1"], 1 },
        { "lizi", r => { new ConfigLiZiPaoFxPoolV2().AddData(r); return ConfigLiZiPaoFxPoolV2.Instance; }, ["1", "n", "0"], 1 },
        { "shake", r => { new ConfigCameraShakeInfoPoolV2().AddData(r); return ConfigCameraShakeInfoPoolV2.Instance; }, ["1", "n"], 1 },
        { "hide", r => { new Config_Soul_Skill_Hide_Pool().AddData(r); return Config_Soul_Skill_Hide_Pool.Instance; }, ["1001", "1", "1", "1"], 1 },
        { "summon", r => { new ConfigZhaoHuanPoolV2().AddData(r); return ConfigZhaoHuanPoolV2.instance; }, ["1", "1", "zhaohuan_jushou", "", "", "", "", "", ""], 1 },
        { "stage", r => { new StaticEctypePool().AddData(r); return StaticEctypePool.Instance; }, ["1", .. Enumerable.Repeat("1", 8), .. Enumerable.Repeat("", 6), .. Enumerable.Repeat("1", 11)], 1 },
    };

    [Theory]
    [MemberData(nameof(Duplicates))]
    public void RepeatedKeyFailsTheFillAndLeavesNothingRegistered(string pool, Func<List<string[]>, object?> fill, string[] row, int keyColumn)
    {
        using var host = Fixture();

        // The row is cloned so that the two rows are equal in content but are different arrays;
        // the clash must be found by key value.
        var error = Assert.Throws<TableLoadException>(() => fill([row, (string[])row.Clone()]));

        Assert.Equal(3, error.Line);
        Assert.Equal(keyColumn, error.Column);
        Assert.Contains("duplicate key", error.Message, StringComparison.Ordinal);
        // `fill` builds a new pool, whose registration must work after the earlier one was
        // withdrawn. The empty fill must not log either, as the single error checked next shows.
        Assert.True(fill([]) is not null, pool + ": a fresh pool registers itself again");
        Assert.Single(host.Errors);
    }

    /// <summary>
    /// Effect pools index rows by name as well as by id. The ids 1 and 2 differ here, so the name
    /// alone causes the failure, and the valid first row is not kept.
    /// </summary>
    [Fact]
    public void RepeatedNameInAnEffectPoolFails()
    {
        using var host = Fixture();
        var pool = new ConfigSingleFxPoolV2();

        var error = Assert.Throws<TableLoadException>(() => pool.AddData([["1", "spark", "", ""], ["2", "spark", "", ""]]));

        Assert.Equal("name", error.Field);
        Assert.Empty(pool._datapool);
        Assert.Empty(pool._dataDic);
        Assert.Null(ConfigSingleFxPoolV2.Instance);
    }

    [Fact]
    public void BadRowAddsNothingAndTheErrorNamesTableLineAndColumn()
    {
        using var host = Fixture();
        // The replacement includes the surrounding tabs so that it hits the whole ninth cell of
        // the second row. The first row is valid, which lets the test show that it is not added
        // either.
        host.Add("Data/cfg_hero", "header\n" + string.Join("\t", HeroRow(1, 1, 1)) + "\n" + string.Join("\t", HeroRow(2, 2, 1)).Replace("\t1,2,3,4\t", "\t1,,3\t", StringComparison.Ordinal) + "\n");
        var pool = new ConfigHeroPool();

        var error = Assert.Throws<TableLoadException>(() => pool.AddData(FixTool.LoadData("Data/cfg_hero")));

        Assert.Equal("Data/cfg_hero", error.Table);
        Assert.Equal(3, error.Line);
        Assert.Equal(9, error.Column);
        Assert.Equal("ConfigHeroPool: Table \"Data/cfg_hero\" line 3 column 9 (skill_ids): \"1,,3\" is not integers separated by ','", Assert.Single(host.Errors));
        Assert.Empty(pool._datapool);
        Assert.Null(ConfigHeroPool.Instance);
    }

    /// <summary>
    /// The key is the first three digits of the id together with the level. Both 30402 and 30499
    /// give 304 at level 2, and the later row wins. 304003 also starts with 304, so asking for
    /// 30401 at level 3 finds it.
    /// </summary>
    [Fact]
    public void ShipSkillLookupTakesTheLastRowOfTheThreeDigitPrefixAndLevel()
    {
        using var host = Fixture();
        var pool = new ConfigShipSkillPool();
        string[] Row(int id, int level) => [id.ToString(System.Globalization.CultureInfo.InvariantCulture), level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "1", "1", "1", "1", "1", "s", "f", "0", "t", "0", "", "", "1", "1", "1", "1"];

        pool.AddData([Row(30401, 1), Row(30402, 2), Row(30499, 2), Row(30502, 2), Row(304003, 3)]);

        Assert.Equal(30499, pool.GetConfigShipSkillVo(30402, 2)!.skillId);
        Assert.Equal(304003, pool.GetConfigShipSkillVo(30401, 3)!.skillId);
        Assert.Null(pool.GetConfigShipSkillVo(30401, 4));
        // This lookup goes by the exact id and ignores the prefix rule.
        Assert.Equal(30401, pool.GetDataByID(30401)!.skillId);
        Assert.Null(pool.GetDataByID(1));
        Assert.Same(pool._datapool, pool.getList());
        // 99 has fewer than three digits, so no prefix can be formed. `Assert.Throws` demands
        // exactly `ArgumentException`; a derived type would fail the test.
        Assert.Throws<ArgumentException>(() => pool.GetConfigShipSkillVo(99, 1));
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("-1", false)]
    [InlineData("3", true)]
    public void CanAddWhenAboveZero(string canAdd, bool expected)
    {
        using var host = Fixture();
        var pool = new ConfigBuffPoolV2();
        pool.AddData([["2016", "1", "1", "2", canAdd]]);

        Assert.Equal(expected, pool.CanAdd(2016));
        // An unknown buff is an error, not false, so callers must ask only about configured ids.
        var error = Assert.Throws<KeyNotFoundException>(() => pool.CanAdd(1));
        Assert.Equal("这种神奇的buff1你表里面配了吗?", error.Message);
        Assert.Throws<KeyNotFoundException>(() => pool._datapoolv2[1]);
    }

    [Fact]
    public void ShipEquipmentReadsRawLinesSkippingEmptyOnesAndLooksUpByBuff()
    {
        using var host = Fixture();
        // The placeholder is cell 12, the buff id. Two of the three rows share buff 303 to show
        // which one the lookup picks.
        const string Tail = "\t1\t1\t1\t1\t1\t1\t1\t1\t40\t1\t{0}\tx\ty\tz\t0\t0\t0\t0\t0\t0\t0\t0\t1\t1\t1\t1\ts";
        host.Add("Data/cfg_ship_equip", "h\r\n1201" + Tail.Replace("{0}", "303", StringComparison.Ordinal) + "\r\n\r\n1202"
            + Tail.Replace("{0}", "303", StringComparison.Ordinal) + "\r\n1203" + Tail.Replace("{0}", "304", StringComparison.Ordinal) + "\r\n");
        var pool = new ConfigShipEquipPool();

        pool.AddData(FixTool.LoadDataToArr("Data/cfg_ship_equip"));

        // The blank line does not end this table: the two rows after it are loaded too.
        Assert.Equal(3, pool._datapool.Count);
        // The first row with the buff wins, 1201 rather than 1202, unlike the ship skill lookup
        // where the last one does.
        Assert.Equal(1201, pool.GetCfgShipEquipVoByBuffId(303)!.id);
        Assert.Null(pool.GetCfgShipEquipVoByBuffId(999));
        // `server_name` is the last cell, so a `\r` left on the raw line would show up here.
        Assert.Equal("s", pool.GetCfgShipEquipVo(1203).server_name);
        Assert.Throws<KeyNotFoundException>(() => pool.GetCfgShipEquipVo(77));
        // Only the lookup by id logs a miss; the earlier miss by buff id 999 returned null and
        // left no line.
        Assert.Equal(["cfg_ship_equip表格中没有id = 77"], host.Errors);
    }

    /// <summary>
    /// Unlike ship equipment, an empty line ends this table. The line holding just `\r` counts as
    /// empty, so 1001201 is not loaded.
    /// </summary>
    [Fact]
    public void SkillPoolReadsRawLinesUntilTheFirstEmptyLine()
    {
        using var host = Fixture();
        const string Row = "{0}\t1\t1\t1\t1\t2\t0.3\t6\t0\t0\t0\t1\t0\t0\tenemySide\tnone\t0\tnearest\t0\t\t6";
        host.Add("Data/cfg_skill_value", "h\r\n" + Row.Replace("{0}", "1001101", StringComparison.Ordinal) + "\r\n\r\n" + Row.Replace("{0}", "1001201", StringComparison.Ordinal) + "\r\n");
        var pool = new ConfigSkillPoolV2();

        pool.AddData(FixTool.LoadDataToArr("Data/cfg_skill_value"));

        Assert.Equal([1001101], pool._datapoolv2.Keys);
        Assert.Equal("6", pool._datapoolv2[1001101].effects);
    }

    [Fact]
    public void RepeatedKeyInRawLinesAddsNothingAndWithdrawsOnlyThatPool()
    {
        using var host = Fixture();
        const string Line = "1201\t1\t1\t1\t1\t1\t1\t1\t1\t40\t1\t303\tx\ty\tz\t0\t0\t0\t0\t0\t0\t0\t0\t1\t1\t1\t1\ts";
        // Creating `pool` displaces `older` as the instance. When `pool` then fails, `Instance`
        // becomes null and does not fall back to `older`.
        var older = new ConfigShipEquipPool();
        var pool = new ConfigShipEquipPool();

        var error = Assert.Throws<TableLoadException>(() => pool.AddData(["h", Line, Line]));

        Assert.Equal((3, 1), (error.Line, error.Column));
        Assert.Empty(pool._datapool);
        Assert.Null(pool.GetCfgShipEquipVoByBuffId(303));
        Assert.Null(ConfigShipEquipPool.Instance);

        // A failed fill of a pool no longer registered leaves the current one in place.
        var current = new ConfigShipEquipPool();
        Assert.Throws<TableLoadException>(() => older.AddData(["h", Line, Line]));
        Assert.Same(current, ConfigShipEquipPool.Instance);
    }

    [Fact]
    public void ListPoolsAndTheirLookups()
    {
        using var host = Fixture();
        var troops = new ConfigBingZhongPool();
        // Both rows have id 101: this pool is a plain list and accepts repeats, where the keyed
        // pools would fail.
        troops.AddData([["101", "1", "200", "20", "1", "1", "1", "1", "1", "1", "1", "1", "1", "1"], ["101", "2", "200", "20", "1", "1", "1", "1", "1", "1", "1", "1", "1", "1"]]);
        var chapters = new StaticEctypeChapterDataPool();
        // The chapters are out of order, so the lowest and highest ids must be searched for, not
        // taken from the ends.
        chapters.AddData([["3", "1"], ["1", "1"], ["7", "1"]]);
        var dialogs = new CfgDataDialogPool();
        dialogs.AddData([["1", "1001", "a", "", "", "", "", ""], ["2", "1002", "b", "", "", "", "", ""]]);
        var unlocks = new CfgDataSoulopenPool();
        unlocks.AddData([["1", "1001", "1", "2", "3"]]);
        var towers = new StaticCfgTowerVoDataPool();
        towers.AddData([Enumerable.Repeat("4", 17).ToArray()]);

        Assert.Equal(2, troops._datapool.Count);
        Assert.Same(troops, ConfigBingZhongPool.Instance);
        Assert.Equal((1, 7), (chapters.MinChapterId, chapters.MaxChapterId));
        Assert.Equal("b", dialogs.Getbysoulid(1002).dialog_video_1);
        // An unknown soul id falls back to the first dialog row. With no rows there is nothing to
        // fall back to, and the lookup throws, as checked below.
        Assert.Equal("a", dialogs.Getbysoulid(4242).dialog_video_1);
        Assert.Same(unlocks._datapool, unlocks.Getpool());
        Assert.Equal(4, towers.configs[0].bg_img);
        Assert.Throws<InvalidOperationException>(() => new StaticEctypeChapterDataPool().MinChapterId);
        Assert.Throws<InvalidOperationException>(() => new StaticEctypeChapterDataPool().MaxChapterId);
        Assert.Throws<InvalidOperationException>(() => new CfgDataDialogPool().Getbysoulid(1));
    }

    /// <summary>
    /// The pools are not kept in variables, since the constructor registers them and the checks
    /// reach them through `Instance`.
    /// </summary>
    [Fact]
    public void IdLookupsGiveNullForAnAbsentKey()
    {
        using var host = Fixture();
        new ConfigShipPool().AddData([["2", "1", .. Enumerable.Repeat("1", 5), .. Enumerable.Repeat("1", 36), "1"]]);
        new ConfigBuffViewPoolV2().AddData([["2016", "1", "a|b"]]);
        new ConfigShipSkillViewPoolV2().AddData([["102", "normal", "hurt:0:1"]]);
        new ConfigSingleFxPoolV2().AddData([["1", "spark", "", ""]]);
        new ConfigAllSingleFxPoolV2().AddData([["1", "rain", "1"]]);
        new ConfigAreanFxPoolV2().AddData([["1", "quake", "", "", "1"]]);
        new ConfigInvokerSingleFxPoolV2().AddData([["1", "aura", "", "", "1"]]);
        new ConfigLiZiPaoFxPoolV2().AddData([["1", "beam", "0"]]);
        new ConfigCameraShakeInfoPoolV2().AddData([["1", "shake"]]);
        new Config_Soul_Skill_Hide_Pool().AddData([["1001", "1", "1", "1"]]);
        new StaticEctypePool().AddData([["1", .. Enumerable.Repeat("1", 8), .. Enumerable.Repeat("", 6), .. Enumerable.Repeat("1", 11)]]);

        Assert.Equal(2, ConfigShipPool.Instance!.GetConfigShipVo(2)!.id);
        Assert.Null(ConfigShipPool.Instance.GetConfigShipVo(3));
        Assert.Same(ConfigShipPool.Instance._datapool, ConfigShipPool.Instance.getList());
        Assert.Equal("a|b", ConfigBuffViewPoolV2.Instance!.GetDataById(2016)!.fx_list);
        Assert.Null(ConfigBuffViewPoolV2.Instance.GetDataById(1));
        Assert.Null(ConfigShipSkillViewPoolV2.Instance!.GetDataByID(1));
        Assert.Equal("spark", ConfigSingleFxPoolV2.Instance!._dataDicName["spark"].name);
        Assert.Null(ConfigSingleFxPoolV2.Instance.GetDataByID(2));
        Assert.Equal(1, ConfigAllSingleFxPoolV2.Instance!._dataDicName["rain"].id);
        // The same column is text in the area pool and a number in the invoker pool, hence "1"
        // here and 1 below.
        Assert.Equal("1", ConfigAreanFxPoolV2.Instance!.GetDataByID(1)!.isGoround);
        Assert.Equal(1, ConfigInvokerSingleFxPoolV2.Instance!.GetDataByID(1)!.isGoround);
        Assert.Equal(1, ConfigLiZiPaoFxPoolV2.Instance!.dicDataName["beam"].id);
        // Name lookups go straight to the dictionary, so an absent name throws where an absent id
        // gives null.
        Assert.Throws<KeyNotFoundException>(() => ConfigLiZiPaoFxPoolV2.Instance.dicDataName["none"]);
        Assert.Null(ConfigCameraShakeInfoPoolV2.Instance!.GetDataByID(9));
        Assert.Equal(1001, Config_Soul_Skill_Hide_Pool.Instance!.GetSoulSkillHideVoById(1001)!.soul_id);
        Assert.Null(StaticEctypePool.Instance!.GetVoData(2));
    }

    private static TableTestHost Fixture()
    {
        var host = new TableTestHost(2);
        TableTestHost.Texts((1, "一", "one"));
        return host;
    }
}
