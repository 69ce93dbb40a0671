/*
 * Checks how skill table text turns into records: the effect grammar of one cell, the enumerator
 * names inside it, and the rows that hero and ship skills look up by id and level. Each test
 * parses or constructs a record and compares it with one expected line of text, which Selection
 * writes for the targeting cells and Describe for a parsed effect. Bad input must not throw: it
 * leaves a line in the fixture's error log, and the tests count and search those lines.
 */
using System.Globalization;
using Client.Battle.Skills;

namespace Client.Tests.Battle.Skills;

/// <summary>The skill tables' effect grammar and selection cells, on records built from the sample tables.</summary>
public sealed class SkillRecordTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each case, so every case starts with its own fixture and
    /// the error counts below cover that case alone.
    /// </summary>
    private readonly BattleFixture battle = new();

    public void Dispose() => battle.Dispose();

    /// <summary>
    /// The names are held to a stricter rule than Enum.Parse, which by itself would take a leading
    /// blank or a number such as "3". The comma case passes because the parse ORs the listed
    /// values, and hurt with specail_hurt gives the value of treat.
    /// </summary>
    [Theory]
    [InlineData("add_debuff", true, EffectTypeV2.add_debuff)]
    [InlineData("treat \t", true, EffectTypeV2.treat)]                   // trailing blanks, as the enum parse reads them
    [InlineData("hurt,specail_hurt", true, EffectTypeV2.treat)]         // names joined by commas combine as the parse does
    [InlineData("Treat", false, default(EffectTypeV2))]
    [InlineData(" treat", false, default(EffectTypeV2))]
    [InlineData("3", false, default(EffectTypeV2))]
    [InlineData("treat|1", false, default(EffectTypeV2))]
    [InlineData("", false, default(EffectTypeV2))]
    public void EnumeratorNames(string text, bool found, EffectTypeV2 expected)
    {
        Assert.Equal(found, SkillDataV2.TryName<EffectTypeV2>(text, out var value));
        // A refused name must also leave the enum's default in the out value, which is why the
        // failing rows spell it out.
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// A star separates effects and a bar separates the fields of one effect.
    /// "add_debuff|2033|6|0.03|3*fangzu|5*zhaohuan_fuyoupao|15" gives three effects, the first with
    /// id 2033, time 6 and the remaining fields 0.03 and 3 as its parameter list. A part that can't
    /// be read is dropped with one logged error, and the parts after it are still read.
    /// </summary>
    [Theory]
    [InlineData("add_buff|2016|8|0.3*hurt|guangshu|formula|100|1.5|1", "add_buff 2016 8 [0.3]; hurt guangshu formula 100 1.5 w1", 0)]
    [InlineData("hurt||shiti|formula|150|1.6|1", "hurt shiti formula 150 1.6 w1", 0)]                        // "||" reads as one separator
    [InlineData("hurt|shiti|percentage|loseHp|0.5|2", "hurt shiti percentage loseHp 0.5 w2", 0)]
    [InlineData("treat|percentage|hpLimit|0.1|1", "treat percentage hpLimit 0.1 w1", 0)]
    [InlineData("treat|formula|250|0.5|1**add_buff|1001|20", "treat formula 250 0.5 w1; add_buff 1001 20 []", 0)]  // empty part, no parameters
    [InlineData("specail_hurt|shiti|formula|0.03", "specail_hurt 0.03", 0)]
    [InlineData("add_debuff|2033|6|0.03|3*fangzu|5*zhaohuan_fuyoupao|15", "add_debuff 2033 6 [0.03 3]; fangzu 5; zhaohuan_fuyoupao 15", 0)]
    [InlineData("clear_buff*zhaohuan_jushou", "", 0)]                                                          // kinds the grammar does not keep
    [InlineData("", "", 0)]
    [InlineData("hurt|shiti|formula|1,5|1.6|1*add_buff|1001|20|0.1", "add_buff 1001 20 [0.1]", 1)]            // a comma is no decimal point
    [InlineData("heal|formula|1|1|1*fangzu|5", "fangzu 5", 1)]                                                 // unknown kind
    [InlineData("hurt|shiti|formula|150", "", 1)]                                                              // too few fields
    [InlineData("hurt|wood|formula|150|1|1", "", 1)]                                                           // unknown enumerator
    [InlineData("hurt|1|formula|150|1|1", "", 1)]                                                              // a number is no name
    [InlineData("add_buff|x|20", "", 1)]
    public void EffectCells(string cell, string expected, int errors)
    {
        var saved = CultureInfo.CurrentCulture;
        // A comma-decimal culture must change nothing.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // The invariant culture itself is read-only; the clone can be changed.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        // With the point as group separator, a culture-bound parse would read "1.5" as 15 and
        // accept "1,5" as one and a half, so a parse that forgets the invariant culture fails
        // these rows.
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        try
        {
            // No table row is read here. The id is set just so that the logged errors can be
            // matched to this record below.
            var effects = new SkillDataV2 { skillId = 4242 }.ParseSkillEffectDatas(cell);

            Assert.Equal(expected, string.Join("; ", effects.Select(Describe)));
            // The count is needed beside the next check, because Assert.All passes on an empty
            // list.
            Assert.Equal(errors, battle.Log.Errors.Count);
            Assert.All(battle.Log.Errors, e => Assert.Contains("skill 4242", e, StringComparison.Ordinal));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The row id is the template id times 100 plus the level: 10011 at level 3 reads row 1001103.
    /// In these rows the index equals the last digit of the template id, so 10014 has index 4.
    /// </summary>
    [Theory]
    //          tmp id  level  index  row id   view  kind of record
    [InlineData(10011, 3, 1, 1001103, 10011, "enemySide none nearest circle 3,1 effects 1")]
    [InlineData(10061, 1, 1, 1006101, 10061, "enemySide none nearest forward_rect 6,1 effects 2")]
    [InlineData(10014, 1, 4, 1001401, 10014, "selfSide none self - effects none")]                          // a troop command has no effect list
    [InlineData(10012, 1, 2, 1001201, 10012, "selfSide none self - effects 1")]
    public void HeroSkillRecords(int tmpskillId, int level, int index, int skillId, int viewId, string selection)
    {
        var record = new HeroSkillDataV2(99, tmpskillId, level);

        Assert.Equal((index, skillId, viewId, level, false), (record.skillIndex, record.skillId, record.viewId, record.skillLevel, record.isCD));
        Assert.Equal(selection, Selection(record));
    }

    /// <summary>
    /// The level is already part of a ship skill's id, unlike a hero's: 10201 is level 1 of view
    /// 102.
    /// </summary>
    [Fact]
    public void ShipSkillRecordsTakeTheRowOfTheirViewAndLevel()
    {
        var record = new MotherShipSkillDataV2(2, 10201, 1);

        Assert.Equal((102, 40f, 13f, false), (record.viewId, record.moralUse, record.triggerCd, record.isLocked));
        Assert.Equal("enemySide none nearest circle 5,2 effects 1", Selection(record));
    }

    /// <summary>
    /// Assert.Collection wants exactly two errors in this order, so the hero record must be built
    /// before the ship record. The hero's message carries the combined row id, 77777 times 100 plus
    /// 1, and the ship's carries the id as given.
    /// </summary>
    [Fact]
    public void MissingRowsAreLoggedWithTheirIdAndSelectNobody()
    {
        var hero = new HeroSkillDataV2(1, 77777, 1);
        var ship = new MotherShipSkillDataV2(1, 30401, 1);

        Assert.Empty(hero.skillEffects!);
        Assert.Empty(ship.skillEffects!);
        Assert.False(Enum.IsDefined(ship.skillSideType));
        Assert.Collection(battle.Log.Errors,
            e => Assert.Contains("7777701", e, StringComparison.Ordinal),
            e => Assert.Contains("30401", e, StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes side, filter, target, area and effect count on one line. A dash means that no area is
    /// selected, and "none" is a null effect list, kept apart from the 0 of an empty one.
    /// </summary>
    private static string Selection(SkillDataV2 r) =>
        $"{r.skillSideType} {r.skillFilterType} {r.targetType} {(r.isArenaSelect ? r.arenaType + " " + string.Join(",", r.arenaArgs) : "-")} effects {(r.skillEffects is { } e ? e.Count.ToString(CultureInfo.InvariantCulture) : "none")}";

    /// <summary>
    /// Goes by the runtime type of the parameters, not by effectType. A parameter type without a
    /// line of its own prints the bare kind name, so an unexpected effect still shows in the
    /// compared text.
    /// </summary>
    private static string Describe(SkillEffectDataV2 e) => e.effectParamters switch
    {
        SkillHurtEffectParamtersV2 h => Text($"hurt {h.shuxingType} {h.calType} {Amount(h)} w{h.waveNum}"),
        SkillTreatEffectParamtersV2 t => Text($"treat {t.calType} {Amount(t)} w{t.waveNum}"),
        SkillSpecialHurtParamtersV2 s => Text($"specail_hurt {s.rate}"),
        SkillBuffEffectParamters b => Text($"add_buff {(int)b.buffType} {b.continueTime} [{string.Join(" ", b.paramters.Select(p => Text($"{p}")))}]"),
        SkillDebuffEffectParamters d => Text($"add_debuff {(int)d.deBuffType} {d.continueTime} [{string.Join(" ", d.paramters.Select(p => Text($"{p}")))}]"),
        SkillFangZhuEffectParamters f => Text($"fangzu {f.fangZhuTime}"),
        SkillFuYouPaoParamters c => Text($"zhaohuan_fuyoupao {c.liveTime}"),
        _ => e.effectType.ToString(),
    };

    /// <summary>
    /// The two calculation types fill different fields: formula uses a base number and a rate, the
    /// others an attribute and a rate, as in "loseHp 0.5".
    /// </summary>
    private static string Amount(SkillBaseHurtEffectParamtersV2 p) =>
        p.calType == CalType.formula ? Text($"{p.baseNum} {p.hurtRate}") : Text($"{p.attribute} {p.rate}");

    /// <summary>
    /// Taking a FormattableString delays the formatting until the invariant culture is given; a
    /// plain string would already hold "1,5" under the test's comma culture. Values joined inside
    /// brackets need their own call, since string.Join returns finished text.
    /// </summary>
    private static string Text(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
