/*
 * Turns equipment ids into the effects they give a mother ship. The ShipEquipData constructor
 * finds the equipment row and, for effect type 40, its ship-buff row, which
 * ParseShipEquipBuffEffect converts into a support, a resistance or a countermeasure record.
 * MotherShipData then sorts the pieces by their two flags and calls AdJustProp for each hero. The
 * records are plain mutable holders; the text columns are checked once, while parsing.
 */
using System.Globalization;
using Client.Foundation;

namespace Client.Battle.Model;

[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The script reaches the nested records by name.")]
public sealed partial class MotherShipData
{
    /// <summary>One piece of equipment: at most one of a countermeasure, a resistance or a support.</summary>
    public sealed class ShipEquipData
    {
        public int index;
        public int shipEquipId;
        /// <summary>
        /// Set together with ecmInfos while parsing; FilterEquipment goes by this flag, not by the
        /// record.
        /// </summary>
        public bool IsEcm;
        public ECMInfo? ecmInfos;
        public bool IsResistEcm;
        public ResistECMInfo? resistEcmInfos;
        /// <summary>
        /// A support has no flag of its own: null means none, which is what AdJustProp tests.
        /// </summary>
        public ZhiYuanInfo? addRateValues;

        /// <summary>Reads the equipment row; effect type 40 takes its effect from the ship-buff row. A missing row fails with its id.</summary>
        public ShipEquipData(int index, int shipEquipId)
        {
            this.index = index;
            this.shipEquipId = shipEquipId;
            var equipPool = ConfigShipEquipPool.Instance ?? throw new InvalidOperationException("The ship-equipment table has not been created.");
            if (!equipPool._datapool.TryGetValue(shipEquipId, out var row))
            {
                throw BattleDataError.Missing("The ship-equipment table has no row for equipment id " + shipEquipId + ".");
            }

            // With any other effect type the records stay null and the flags false, yet the piece
            // still counts in the ship formulas, which work from equipment ids.
            if (row.effect1_type == 40)
            {
                // Asked for only when a piece needs it, so a missing buff table does not stop
                // ships whose equipment has no type 40 effect.
                var buffs = ConfigShipBuffPool.Instance ?? throw new InvalidOperationException("The ship-buff table has not been created.");
                if (!buffs._datapool.TryGetValue(row.effect1_number, out var buff))
                {
                    throw BattleDataError.Missing("The ship-buff table has no row " + row.effect1_number + " for equipment " + shipEquipId + ".");
                }

                ParseShipEquipBuffEffect(buff);
            }
        }

        /// <summary>Takes the effect by the row's sort: 4 support, 2 resistance, 1 countermeasure, any other nothing.</summary>
        public void ParseShipEquipBuffEffect(cfg_ship_buff shipBuff)
        {
            ArgumentNullException.ThrowIfNull(shipBuff);
            switch (Number(shipBuff.sort, "sort", shipBuff.id))
            {
                case 4:
                    var type = (ShipEquipBuffType)Number(shipBuff.type, "type", shipBuff.id);
                    // The row holds thousandths: a number1 of 150 becomes 0.15, which AdJustProp
                    // uses as 15% of the hero's base stat.
                    addRateValues = new ZhiYuanInfo
                    {
                        ZhiYuanType = type,
                        AddValue = shipBuff.number1 / 1000f,
                        Id = shipBuff.id,
                        Strength = Number(shipBuff.strength, "strength", shipBuff.id),
                        FightProp = (int)type switch
                        {
                            21 => FightProp.atk,
                            22 => FightProp.def,
                            23 => FightProp.lightResist,
                            24 => FightProp.crit,
                            25 => FightProp.dodge,
                            26 => FightProp.huiFuAdd,
                            _ => FightProp.hp,
                        },
                    };
                    break;
                case 2:
                    IsResistEcm = true;
                    // The value stays a raw integer here, unlike a support's, because
                    // GetSpecialResistEcm sums these as integers.
                    resistEcmInfos = new ResistECMInfo
                    {
                        resisEcmType = (ShipEquipBuffType)Number(shipBuff.type, "type", shipBuff.id),
                        addValue = shipBuff.number1,
                    };
                    break;
                case 1:
                    IsEcm = true;
                    ecmInfos = new ECMInfo
                    {
                        ecmid = shipBuff.id,
                        ecmType = (ShipEquipBuffType)Number(shipBuff.type, "type", shipBuff.id),
                        enemyType = (ShipEquipBuffType)Number(shipBuff.pair, "pair", shipBuff.id),
                        addValue = shipBuff.number1,
                        strength = Number(shipBuff.strength, "strength", shipBuff.id),
                        effectValue = shipBuff.number2,
                        effectSelfValue = shipBuff.number3,
                    };
                    break;
            }
        }

        /// <summary>A support raises one current stat of the hero by its base value × the support's value (the heal bonus by the value itself).</summary>
        public void AdJustProp(HeroData curHeroData)
        {
            ArgumentNullException.ThrowIfNull(curHeroData);
            var support = addRateValues;
            if (support == null)
            {
                return;
            }

            // Each raise is worked out from the base stat and added to the current one, so
            // supports add up and do not compound: a base attack of 1000 with supports of 0.1 and
            // 0.2 gains 300, not 320. Calling this again for the same hero adds the raise again. A
            // stat without a case here is left unchanged.
            switch (support.FightProp)
            {
                case FightProp.atk:
                    curHeroData.dqgj += curHeroData.attack * support.AddValue;
                    break;
                case FightProp.def:
                    curHeroData.dqfy += curHeroData.defense * support.AddValue;
                    break;
                case FightProp.crit:
                    curHeroData.curLuckRate += curHeroData.luckRate * support.AddValue;
                    break;
                case FightProp.dodge:
                    curHeroData.curMissRate += curHeroData.missRate * support.AddValue;
                    break;
                case FightProp.lightResist:
                    curHeroData.curLightResist += curHeroData.lightResist * support.AddValue;
                    break;
                case FightProp.huiFuAdd:
                    // Added directly, on the same scale as countermeasure kind 8, which takes its
                    // value / 1000 off this field.
                    curHeroData.curHuiFuAdd += support.AddValue;
                    break;
            }
        }

        /// <summary>
        /// Parsing does not depend on the machine's culture. Spaces around the digits and a leading
        /// sign are accepted, while null, empty text or "2.5" throws, naming the row and column to
        /// correct.
        /// </summary>
        private static int Number(string? text, string column, int rowId) =>
            int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
                ? value
                : throw new FormatException("Ship-buff row " + rowId + "'s " + column + " \"" + text + "\" is not an integer.");
    }

    /// <summary>A countermeasure against the enemy ship.</summary>
    public sealed class ECMInfo
    {
        /// <summary>
        /// The ship-buff row's id, not the equipment's.
        /// </summary>
        public int ecmid;
        /// <summary>
        /// Picks the case in AdjustAfterEcm and is the key under which BeAddEcmInfo files the
        /// record.
        /// </summary>
        public ShipEquipBuffType ecmType;
        /// <summary>
        /// The resistance type that counters this one; GetSpecialResistEcm compares it with
        /// resisEcmType.
        /// </summary>
        public ShipEquipBuffType enemyType;
        public int addValue;
        public int strength;
        /// <summary>
        /// AdjustAfterEcm reads it as plain morale recovery for kinds 3 and 4 and as thousandths
        /// for the others: 200 with kind 5 raises skill morale costs by 20%.
        /// </summary>
        public int effectValue;
        /// <summary>
        /// AdjustAfterEcm reads it for kind 3 only, where it is taken off the opposite ship's
        /// morale recovery.
        /// </summary>
        public int effectSelfValue;
    }

    /// <summary>A resistance against enemy countermeasures of one type.</summary>
    public sealed class ResistECMInfo
    {
        public ShipEquipBuffType resisEcmType;
        public int addValue;
    }

    /// <summary>A support of one hero stat.</summary>
    public sealed class ZhiYuanInfo
    {
        public ShipEquipBuffType ZhiYuanType;
        public FightProp FightProp;
        public int Id;
        /// <summary>
        /// A fraction, not thousandths: 0.15 stands for 15%.
        /// </summary>
        public float AddValue;
        public int Strength;
    }
}
