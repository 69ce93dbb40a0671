/*
 * Loads the complete set of sample tables through TableLoader and checks that the ids and names in
 * one table exist in the tables they point to. Loaded prepares a host for an edition, serves the
 * files and insists on a load without failures; the tests then read the static pools. Cells with
 * several values are split by the tests themselves, with '*' between commands and '|' or ':'
 * between fields. One test damages the files before loading, to show that a bad table does not
 * stop the others.
 */
using System.Globalization;
using Client.Foundation;
using HotFix_Project;

namespace Client.Tests.Foundation.Tables;

/// <summary>The sample game data: it loads through the script's order without an error, and its ids agree across tables.</summary>
public sealed class SampleTableSetTests
{
    // Mother-ship skills the battle constants put in use.
    private static readonly int[] ShipSkillsInUse = [10201, 10301, 10401, 10501, 10101, 10601, 10701, 10801];

    /// <summary>
    /// The same ids must give the text of the chosen edition, through a hero's name and through a
    /// direct text lookup.
    /// </summary>
    [Theory]
    [InlineData(0, "烈锋", "准备战斗")]
    [InlineData(2, "Blaze Edge", "Get ready")]
    public void EverySampleTableLoadsInBothEditions(int edition, string heroName, string text)
    {
        using var host = Loaded(edition);

        Assert.Equal(heroName, ConfigHeroPool.Instance!.GetConfigHeroVo(1001)!.name);
        Assert.Equal(text, FixTool.GetErrCodeText(7, []));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Most checks are lower limits, so sample rows can be added freely. The troop types, chapters,
    /// cannons and language versions are exact and need a change here when the data grows.
    /// </summary>
    [Fact]
    public void SetIsLargeEnoughForVariedBattles()
    {
        using var host = Loaded(2);

        Assert.True(ConfigHeroPool.Instance!.PlayerHeroList().Count >= 12);
        Assert.Equal(6, ConfigBingZhongPool.Instance!._datapool.Count);
        Assert.True(ConfigShipPool.Instance!.getList().Count >= 3);
        Assert.True(ConfigShipEquipPool.Instance!._datapool.Count >= 3);
        Assert.True(ConfigSkillPoolV2.Instance!._datapoolv2.Count >= 30);
        Assert.True(ConfigBuffPoolV2.Instance!._datapoolv2.Count >= 40);
        Assert.True(StaticEctypePool.Instance!._datapool.Count >= 10);
        Assert.Equal(1, TableLoader.Chapters!.MinChapterId);
        Assert.Equal(3, TableLoader.Chapters.MaxChapterId);
        Assert.Equal(3, StaticFuYouPaoDataPool.Instatnce.fuYouPaos.Count);
        Assert.Equal(3, TableLoader.LanguageVersions.Count);
    }

    [Fact]
    public void HeroesAgreeWithSkillsTroopsAnimationsAndProjectiles()
    {
        using var host = Loaded(2);
        var skills = ConfigSkillPoolV2.Instance!._datapoolv2;
        var bullets = StaticBulletDataPool.Instatnce.bullets.Select(b => b.id).ToHashSet();
        var troops = ConfigBingZhongPool.Instance!._datapool;

        foreach (var hero in ConfigHeroPool.Instance!.GetList())
        {
            Assert.True(hero.skill_ids!.Length >= 4, "hero " + hero.id);
            foreach (var skill in hero.skill_ids)
            {
                // A key in the skill table is the skill id times 100 plus the level, so skill
                // 10011 at level 1 is found under 1001101.
                Assert.True(skills.ContainsKey(skill * 100 + 1), "hero " + hero.id + " skill " + skill);
            }

            // The cell holds the troop id before the first comma: "102,6" belongs to troop 102.
            var troopId = int.Parse(hero.dogface!.Split(',')[0], CultureInfo.InvariantCulture);
            var troop = troops.First(t => t.bingzhong_Id == troopId);
            Assert.Equal(hero.type, troop.type);
            // A troop's fight area has to reach beyond the hero's own firing range.
            Assert.True(troop.fight_Area > hero.fire_range, "hero " + hero.id + " charges before it is in range");

            // Each hero needs a skill with isActive 5, or First throws. For that kind the effects
            // cell is a single number from 1 to 12, not a command list.
            var command = hero.skill_ids.Select(s => skills[s * 100 + 1]).First(s => s.isActive == 5);
            Assert.InRange(int.Parse(command.effects, CultureInfo.InvariantCulture), 1, 12);

            var animation = StaticSkillAniationInfoDataPool.Instatnce.skillAnimationInfos.First(a => a.id == hero.id);
            // Ranged heroes need a bullet that exists and a range of at least 10. The others must
            // stay between 2 and 5, and their bullet id is not checked.
            if (hero.ai_Type == Client.Battle.Model.AIType.YuanCheng)
            {
                Assert.Contains(animation.bulletId, bullets);
                Assert.True(hero.fire_range >= 10, "ranged hero " + hero.id);
            }
            else
            {
                Assert.InRange(hero.fire_range, 2f, 5f);
            }

            // Each clip name in the sequence has to end in a digit, as in "attack1,attack2".
            Assert.All(animation.anim_squence.Split(','), clip => Assert.True(char.IsAsciiDigit(clip[^1]), clip));
        }

        Assert.Contains(4, bullets);
    }

    [Fact]
    public void SkillEffectsNameExistingBuffsViewsAndEffects()
    {
        using var host = Loaded(2);
        var buffs = ConfigBuffPoolV2.Instance!._datapoolv2;
        var views = ConfigBuffViewPoolV2.Instance!;
        var fxNames = ConfigBuffFxPoolV2.Instance!._datapool.Select(f => f.name).ToHashSet();
        var effects = ConfigSkillPoolV2.Instance!._datapoolv2.Values.Select(s => s.effects)
            .Concat(ConfigShipSkillPool.Instance!.getList().Select(s => s.effects));

        // Commands are separated by '*' and their fields by '|'. In add_buff and add_debuff the
        // second field is a buff id, which needs a row in the buff table and one in the buff view
        // table. Other commands, such as hurt, are passed over. A stray '*' at either end would
        // leave a command without fields and fail at the first access.
        foreach (var effect in effects.SelectMany(e => e!.Split('*')))
        {
            var fields = effect.Split('|', StringSplitOptions.RemoveEmptyEntries);
            if (fields[0] is "add_buff" or "add_debuff")
            {
                var id = int.Parse(fields[1], CultureInfo.InvariantCulture);
                Assert.True(buffs.ContainsKey(id), effect);
                Assert.NotNull(views.GetDataById(id));
            }
        }

        foreach (var view in views._datapool)
        {
            Assert.InRange(view.template, 1, 3);
            Assert.All(view.fx_list.Split('|'), name => Assert.Contains(name, fxNames));
        }

        foreach (var hero in ConfigHeroPool.Instance!.PlayerHeroList())
        {
            var main = hero.skill_ids![0];
            var view = ConfigActiveSkillViewPoolV2.Instance!._dataDic[main];
            // For this show type the parameter is a bare bullet id; for other types it has another
            // form and is not read here.
            if (view.showtype == "anim_bullet")
            {
                Assert.Contains(int.Parse(view.showtype_paramters, CultureInfo.InvariantCulture), StaticBulletDataPool.Instatnce.bullets.Select(b => b.id));
            }
        }
    }

    [Fact]
    public void ShipsAgreeWithSkillsBuffsEquipmentAndSummons()
    {
        using var host = Loaded(2);
        var shipBuffs = ConfigShipBuffPool.Instance!._datapool;
        var summons = ConfigZhaoHuanPoolV2.instance!._datapool;

        foreach (var ship in ConfigShipPool.Instance!.getList())
        {
            // 0 stands for a ship without a special skill; another value must be a ship buff id.
            Assert.True(ship.special_skill == 0 || shipBuffs.ContainsKey(ship.special_skill), "ship " + ship.id);
            Assert.True(ship.morale <= ship.morale_max);
        }

        foreach (var skill in ShipSkillsInUse)
        {
            Assert.NotNull(ConfigShipSkillPool.Instance!.GetConfigShipSkillVo(skill, 1));
            // Views are keyed without the two level digits' place, so skill 10201 divided by 100
            // gives view 102.
            var view = ConfigShipSkillViewPoolV2.Instance!.GetDataByID(skill / 100)!;
            if (view.type == "zhaohuan")
            {
                // A summoning view carries the effect name of a summon row as its parameter, not a
                // list of commands.
                Assert.Contains(summons, s => s.effect == view.paramters);
            }
            else
            {
                Assert.Equal("normal", view.type);
                AssertEffectNamesExist(view.paramters);
            }
        }

        foreach (var equip in ConfigShipEquipPool.Instance!._datapool.Values)
        {
            // Type 40 is the effect that grants a buff. Reading BuffList also proves that the buff
            // id exists, since it looks the id up in the ship buff table.
            if (equip.effect1_type == 40)
            {
                Assert.Single(equip.BuffList);
            }
        }

        // The cannon summon uses prop in its own way, as a bullet id. For the other summons prop
        // is a list of 12 fields, and the ninth must be smaller than the fight area. Single also
        // requires that there is exactly one cannon row.
        var cannons = summons.Single(s => s.effect == "zhaohuan_fuyoupao");
        Assert.Contains(int.Parse(cannons.prop, CultureInfo.InvariantCulture), StaticBulletDataPool.Instatnce.bullets.Select(b => b.id));
        foreach (var army in summons.Where(s => s.effect != "zhaohuan_fuyoupao"))
        {
            Assert.Equal(12, army.prop.Split('|').Length);
            Assert.True(army.fight_Area > float.Parse(army.prop.Split('|')[8], CultureInfo.InvariantCulture));
            // The values are thrown away because the read itself is the check: a getter that
            // throws for this row fails the test.
            _ = army.bingZhongType;
            _ = army.aiType;
        }
    }

    [Fact]
    public void StagesNameExistingChaptersEnemiesAndShips()
    {
        using var host = Loaded(2);
        var stages = StaticEctypePool.Instance!;
        var chapters = TableLoader.Chapters!.configs.Select(c => c.id).ToHashSet();

        foreach (var stage in stages._datapool)
        {
            Assert.Contains(stage.chapter_id, chapters);
            // A stage with pre_id 0 has no stage before it.
            Assert.True(stage.pre_id == 0 || stages.GetVoData(stage.pre_id) != null);
            foreach (var ship in new[] { stage.ship_assembling_id_diff1, stage.ship_assembling_id_diff2, stage.ship_assembling_id_diff3 })
            {
                Assert.NotNull(ConfigShipPool.Instance!.GetConfigShipVo(ship));
            }

            // Units are separated by commas, and the hero id is the part before the first ':'. An
            // entry without a colon is taken whole, so "1051" also works.
            foreach (var unit in stage.soul_diff1!.Split(',').Concat(stage.soul_diff3!.Split(',')))
            {
                Assert.NotNull(ConfigHeroPool.Instance!.GetConfigHeroVo(int.Parse(unit.Split(':')[0], CultureInfo.InvariantCulture)));
            }
        }
    }

    [Fact]
    public void EveryTextIdHasBothEditions()
    {
        using var host = Loaded(2);

        foreach (var text in ConfigErrorCodePool.Instance!._dataDic.Values)
        {
            Assert.False(string.IsNullOrEmpty(text.msg_cn), "text " + text.id);
            Assert.False(string.IsNullOrEmpty(text.msg_uk), "text " + text.id);
        }

        Assert.All(ConfigHeroPool.Instance!.GetList(), h => Assert.False(string.IsNullOrEmpty(h.name)));
        Assert.All(ConfigSkillPoolV2.Instance!._datapoolv2.Values, s => Assert.False(string.IsNullOrEmpty(s.skillName)));
        // The argument replaces the placeholder in text 1, and the text's line break must arrive
        // as a real one.
        Assert.Equal("Gained 12 gold\nKeep it up", FixTool.GetErrCodeText(1, ["12"]));
        // The two items show both outcomes for a description: equipment 1208 has none and gives an
        // empty string, while 1201 has one with a line break.
        Assert.Equal(string.Empty, ConfigShipEquipPool.Instance!.GetCfgShipEquipVo(1208).effect1_type_desc);
        Assert.Contains('\n', ConfigShipEquipPool.Instance.GetCfgShipEquipVo(1201).effect1_type_desc!);
    }

    /// <summary>
    /// One table gets a bad number and another is taken away. LoadAll must count both failures, go
    /// on with the rest, and leave the static instance of a failed pool null, so that no
    /// half-filled pool can be used.
    /// </summary>
    [Fact]
    public void BrokenAndMissingTablesFailAloneAndLeaveNoPoolRegistered()
    {
        using var host = new TableTestHost(2);
        SampleTables.Serve(host);
        var hero = System.Text.Encoding.UTF8.GetString(host.Files["Data/cfg_hero"]).Split('\n');
        hero[1] = hero[1].Replace("\t4800\t", "\tlots\t", StringComparison.Ordinal);
        host.Add("Data/cfg_hero", string.Join('\n', hero));
        host.Files.Remove("Data/cfg_buff");

        Assert.Equal(2, TableLoader.LoadAll());

        Assert.Null(ConfigHeroPool.Instance);
        Assert.Null(ConfigBuffPoolV2.Instance);
        Assert.NotNull(ConfigShipPool.Instance);
        // The order matters here: errors are logged as the tables are loaded, heroes before buffs.
        Assert.Equal(
            ["ConfigHeroPool: Table \"Data/cfg_hero\" line 2 column 23 (hp): \"lots\" is not a number", "没有找到Data/cfg_buff这个资源"],
            host.Errors);
    }

    /// <summary>
    /// Checks the names used in a ship skill's view commands. For tsfx, field 1 chooses the effect
    /// table and field 3 is the name to find there; an unknown kind counts as not found. For zp,
    /// field 1 is a camera shake. In "hurt:0.5:1*zp:shake_heavy:0.4" the first command is skipped
    /// and shake_heavy is looked up.
    /// </summary>
    private static void AssertEffectNamesExist(string commands)
    {
        foreach (var command in commands.Split('*'))
        {
            var fields = command.Split(':');
            if (fields[0] == "tsfx")
            {
                var found = fields[1] switch
                {
                    "arena" => ConfigAreanFxPoolV2.Instance!._dataDicName.ContainsKey(fields[3]),
                    "single" => ConfigSingleFxPoolV2.Instance!._dataDicName.ContainsKey(fields[3]),
                    "all_single" => ConfigAllSingleFxPoolV2.Instance!._dataDicName.ContainsKey(fields[3]),
                    "single_invoker" => ConfigInvokerSingleFxPoolV2.Instance!._dataDicName.ContainsKey(fields[3]),
                    "lizipao" => ConfigLiZiPaoFxPoolV2.Instance!.dicDataName.ContainsKey(fields[3]),
                    _ => false,
                };
                Assert.True(found, command);
            }
            else if (fields[0] == "zp")
            {
                Assert.Contains(ConfigCameraShakeInfoPoolV2.Instance!._datapool, s => s.name == fields[1]);
            }
        }
    }

    /// <summary>
    /// The edition has to be set before the load, because rows fetch their texts while they are
    /// built. LoadAll returns the number of failed tables, so a broken sample file stops a test
    /// here and not at some later lookup. The caller disposes the host, which clears the pools for
    /// the next test.
    /// </summary>
    private static TableTestHost Loaded(int edition)
    {
        var host = new TableTestHost(edition);
        SampleTables.Serve(host);
        Assert.Equal(0, TableLoader.LoadAll());
        return host;
    }
}
