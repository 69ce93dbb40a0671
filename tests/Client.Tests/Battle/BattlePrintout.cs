/*
 * Turns a built battle into plain text that reads the same under any system culture. Of writes the
 * heading and calls Side for the left and then the right; Side passes each line through Line and
 * Text, where the Rounded formatter fixes the culture and shortens floats. Nothing is changed in
 * the battle data, and armies appear in list order.
 */
using System.Globalization;
using System.Text;
using Client.Battle.Model;

namespace Client.Tests.Battle;

/// <summary>
/// The built battle as text: per side its ship, then each army with its grid cell, its hero and its squad, each
/// stat as base/current (a single number where base and current are one value).
/// </summary>
internal static class BattlePrintout
{
    public static string Of(GlobalShareFightData share)
    {
        var text = new StringBuilder();
        Line(text, $"battle {share.fightTimeLimit} s, map {share.curMapIndex}");
        Side(text, "Left (attacker)", share.leftMotherShip, share.leftArmyData, share.leftHeros, share.leftSoliders);
        Side(text, "Right (defender)", share.rightMotherShip, share.rightArmyData, share.rightHeros, share.rightSoliders);
        return text.ToString();
    }

    /// <summary>
    /// The army's index is the key into both dictionaries, and a missing key throws. An army
    /// without soldiers therefore still needs an entry with an empty list; a missing ship is
    /// allowed and printed as "none".
    /// </summary>
    private static void Side(StringBuilder text, string name, MotherShipData? ship, List<ArmyData> armies,
        Dictionary<int, HeroData> heroes, Dictionary<int, List<FightData>> soldiers)
    {
        Line(text, $"{name}");
        if (ship == null)
        {
            Line(text, $"  ship: none");
        }
        else
        {
            Line(text, $"  ship {ship.shipId} \"{ship.shipName}\" level {ship.shipLevel} star {ship.shipStar} {ship.GetProp<ShuXingType>(BaseFightProp.shuXing_Type)!.Value} mode {ship.curMotherShipMode}");
            Line(text, $"    firepower {Stat(ship, ShipProp.atkShipPower)} attack {Stat(ship, FightProp.atk)} jamming {Stat(ship, ShipProp.ecm)} resistance {Stat(ship, ShipProp.resistEcm)}");
            Line(text, $"    morale {ship.curMorale}/{ship.curMoralLimit} recovery {ship.moralRecover}/{ship.curMoralRecover} skills {string.Join(',', ship.skills.Select(s => s.skillId))}");
            foreach (var equip in ship.shipEquips)
            {
                Line(text, $"    equipment {equip.shipEquipId}: {Effect(equip)}");
            }
        }

        foreach (var army in armies)
        {
            Line(text, $"  army pos {army.netPos} cell ({army.init_rowIndex},{army.init_columnIndex}) index {army.index} hero {army.soulId} {army.bingZhong_Type} {army.ai_Type} search {army.searching_Area} fight {army.fight_Area} reach {army.max_attack_Area}");
            var hero = heroes[army.index];
            Line(text, $"    hero {hero.heroId} \"{hero.heroName}\" {hero.side_Type} {hero.shuXing_Type} skills {string.Join(',', hero.skills.Select(s => s.skillId))}");
            Line(text, $"      {Fighter(hero)}");
            var squad = soldiers[army.index];
            if (squad.Count == 0)
            {
                Line(text, $"    no soldiers");
                continue;
            }

            var first = squad[0];
            // Soldiers count as the same when their printed stats and troop id match, so
            // differences lost in rounding are ignored. Only the first soldier's stats are printed
            // either way; "each" or "first" tells the reader whether they hold for the whole
            // squad.
            var same = squad.TrueForAll(s => Fighter(s) == Fighter(first) && s.bingzhongId == first.bingzhongId);
            // The range comes from the first and last entries in the list, so it describes the
            // squad only as far as the list is in index order.
            Line(text, $"    soldiers {squad[0].index}-{squad[^1].index} of troop {first.bingzhongId} {first.bingZhong_Type}{(same ? ", each" : ", first")}");
            Line(text, $"      {Fighter(first)}");
        }
    }

    /// <summary>
    /// Base stands before the slash and current after it, and both are printed even when equal,
    /// unlike in Stat. Side also compares this text to decide whether a squad is uniform, so a stat
    /// added here takes part in that check.
    /// </summary>
    private static string Fighter(FightData f) => Text(
        $"hp {f.hpLimit}/{f.dqxl} atk {f.attack}/{f.dqgj} def {f.defense}/{f.dqfy} crit {f.luckRate}/{f.curLuckRate} x{f.luckMulitRate} dodge {f.missRate}/{f.curMissRate} light {f.lightResist}/{f.curLightResist} range {f.fire_range}/{f.curfireRange} move {f.moveSpeed}/{f.curMoveSpeed} speed {f.atkSpeed}/{f.dqgjsd} heal {f.curHuiFuAdd} ammo {f.daoYaoNum} {f.ai_Type}");

    /// <summary>
    /// The first effect present wins, in the order support, jamming, resistance. Kinds and types
    /// are cast to int so that the number is printed and not the enum name.
    /// </summary>
    private static string Effect(MotherShipData.ShipEquipData equip)
    {
        if (equip.addRateValues is { } support)
        {
            return Text($"support {support.FightProp} +{support.AddValue}");
        }

        if (equip.ecmInfos is { } jam)
        {
            return Text($"jamming kind {(int)jam.ecmType} by {jam.effectValue}, countered by type {(int)jam.enemyType}");
        }

        return equip.resistEcmInfos is { } resist ? Text($"resists type {(int)resist.resisEcmType} by {resist.addValue}") : "no effect of its own";
    }

    private static string Stat(PropertyMgr bag, ShipProp key) => Stat(bag.GetProp<float>(key));

    private static string Stat(PropertyMgr bag, FightProp key) => Stat(bag.GetProp<float>(key));

    /// <summary>
    /// A property the bag lacks prints as "-", 100 with 100 as "100", and 100 with 120 as
    /// "100/120". The comparison is exact and comes before rounding, so 30 with 30.000002 prints
    /// "30/30".
    /// </summary>
    private static string Stat(Property<float>? entry) =>
        entry == null ? "-" : entry.initValue == entry.Value ? Text($"{entry.Value}") : Text($"{entry.initValue}/{entry.Value}");

    /// <summary>
    /// Taking a FormattableString keeps the values unformatted until Text applies the formatter; a
    /// string parameter would have them formatted in the current culture first. The fixed '\n'
    /// keeps line ends equal across platforms.
    /// </summary>
    private static void Line(StringBuilder text, FormattableString line) => text.Append(Text(line)).Append('\n');

    private static string Text(FormattableString text) => text.ToString(Rounded.Instance);

    // Floats to three decimals, so single-precision noise (30.000002) does not hide the value.
    private sealed class Rounded : IFormatProvider, ICustomFormatter
    {
        public static readonly Rounded Instance = new();

        /// <summary>
        /// Composite formatting asks the provider for an ICustomFormatter first and, given one,
        /// sends each argument through Format below.
        /// </summary>
        public object? GetFormat(Type? formatType) => formatType == typeof(ICustomFormatter) ? this : null;

        /// <summary>
        /// The float arm must come first, since float is IFormattable too and would miss the
        /// rounding: 0.1256 gives "0.126" and 30.000002 gives "30". Strings, including already
        /// formatted stats, fall to the last arm unchanged, and null becomes empty text.
        /// </summary>
        public string Format(string? format, object? arg, IFormatProvider? formatProvider) => arg switch
        {
            float f => f.ToString(format ?? "0.###", CultureInfo.InvariantCulture),
            IFormattable value => value.ToString(format, CultureInfo.InvariantCulture),
            _ => arg?.ToString() ?? string.Empty,
        };
    }
}
