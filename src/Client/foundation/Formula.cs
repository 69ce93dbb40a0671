/*
 * Works out game numbers along three paths. The costs, level limits and experience are arithmetic
 * on the arguments alone. The five ship stats pass their column readers and two effect type
 * numbers to ShipStat, which reads the ship, buff and equipment tables, so those must be created
 * beforehand. The battle powers read the script's objects through ScriptRuntimeManager; the hero
 * one goes through ReadInt, Attributes and AddNum, which turn a result of the wrong type into an
 * exception, and also needs the hero table.
 */
namespace Client.Foundation;

/// <summary>
/// The game's numeric rules: costs, experience, limits by player level, ship-skill upgrades, mother-ship stats and
/// battle powers. Stateless; a missing input fails to the caller.
/// </summary>
public class Formula
{
    /// <summary>Direction of <see cref="GetCurSoulNumLimit"/>.</summary>
    public enum CurSoulNumLimitType
    {
        /// <summary>
        /// Takes a hero count and gives a player level; the other member takes a level and gives a
        /// count.
        /// </summary>
        getLevelFromNum = 0,
        getNumFromLevel = 1,
    }

    /// <summary>
    /// Grows without a cap: 0 gives 10, 3 gives 40.
    /// </summary>
    public static int GetSignInBuCost(int todayBuDays) => (10 * todayBuDays) + 10;

    /// <summary>
    /// The first refresh (0 done) costs 40, and the cap of 200 is reached at 4.
    /// </summary>
    public static int BlackStoreFreshConsume(int aleadyFreshNum) => Math.Min((40 * aleadyFreshNum) + 40, 200);

    /// <summary>
    /// Starts at 50 and reaches its cap of 300 at 5 refreshes.
    /// </summary>
    public static int ArenaStoreFreshConsume(int aleadyFreshNum) => Math.Min((50 * aleadyFreshNum) + 50, 300);

    public static int TowerStoreFreshConsume(int aleadyFreshNum) => Math.Min((50 * aleadyFreshNum) + 50, 300);

    /// <summary>
    /// Starts at 10 and reaches its cap of 50 at 4 refreshes.
    /// </summary>
    public static int MorraStroeFreshConsume(int aleadyFreahNum) => Math.Min((10 * aleadyFreahNum) + 10, 50);

    /// <summary>
    /// Starts at 800 and reaches its cap of 4000 at 4 refreshes.
    /// </summary>
    public static int GuildStoreFreshConsume(int aleadyFreahNum) => Math.Min((800 * aleadyFreahNum) + 800, 4000);

    public static int GetShipSkilUpdateGold(int skillLv) => 10000 * skillLv;

    /// <summary>trunc(v · 2^ceil(v / 2) / 2) with v = min(level, 19).</summary>
    public static int GetShipSkilUpdateMaterialNum(int skillLv)
    {
        // Held as a double so that v * 0.5 keeps its half for the ceiling: level 3 gives 3 * 2^2 /
        // 2 = 6. From level 19 on the result stays 19 * 2^10 / 2 = 9728.
        double v = Math.Min(skillLv, 19);
        return (int)Math.Truncate(v * Math.Pow(2, Math.Ceiling(v * 0.5)) * 0.5);
    }

    public static int GetEquipStrengthGoldV2(int quality, int curLevel) => (20 * quality * curLevel) + 10;

    /// <summary>
    /// Level 1 gives 61; the cap of 200 holds from level 140.
    /// </summary>
    public static int GetCurShowEnergyLimit(int level) => Math.Min(200, level + 60);

    public static int GetCurEnergyAddUp(int level) => level + 15;

    /// <summary>Heroes allowed at a player level, or the player level that allows a hero count.</summary>
    public static int GetCurSoulNumLimit(int value, CurSoulNumLimitType type)
    {
        if (type == CurSoulNumLimitType.getNumFromLevel)
        {
            return value switch
            {
                <= 4 => 3,
                <= 9 => 4,
                <= 14 => 5,
                _ => 6,
            };
        }

        // Each level is the lowest at which the opposite direction gives that count: 4 heroes
        // start at level 5. Any other count, including one above 6, gives 1.
        return value switch
        {
            4 => 5,
            5 => 10,
            6 => 15,
            _ => 1,
        };
    }

    /// <summary>Experience a hero level needs: a raw value rounded down to tens (below 1000) or hundreds.</summary>
    public static int GetSoulExp(int soul_level)
    {
        if (soul_level <= 0)
        {
            return 0;
        }

        // The multiplier is truncated before it is used, so experience jumps where it steps up.
        // Level 10 gives 3 * (400 - 150 - 101) = 447, returned as 440; level 20 gives 5 * 499 =
        // 2495, returned as 2400.
        var first = (int)Math.Truncate(((soul_level + 1) * 1.7 / 7.5) + 1.0);
        var raw = first * (((soul_level + 10) * (soul_level + 10)) - (15 * soul_level) - 101);
        // Rounding down to tens would turn a single digit into 0; level 1 has a raw value of 5 and
        // keeps it.
        if (raw < 10)
        {
            return raw;
        }

        // The rule drops decimal digits of the text form; for positive numbers that is integer division.
        return raw < 1000 ? raw / 10 * 10 : raw / 100 * 100;
    }

    /// <summary>
    /// The last two numbers are the effect types that count for this stat: 16 adds a flat amount,
    /// 35 adds a rate. Each stat has its own pair, so a buff or equipment piece of another type
    /// leaves it unchanged.
    /// </summary>
    public static float GetAtkPower(int shipId, int level, List<int> shipEquipId) =>
        ShipStat(shipId, level, shipEquipId, static r => r.lan_skill, static r => r.lan_skill_up, 16, 35, false);

    public static float GetAtkShipPower(int shipId, int level, List<int> shipEquipId) =>
        ShipStat(shipId, level, shipEquipId, static r => r.ship_skill, static r => r.ship_skill_lvup, 17, 36, false);

    public static float GetECM(int shipId, int level, List<int> shipEquipId) =>
        ShipStat(shipId, level, shipEquipId, static r => r.ecm_skill, static r => r.ecm_skill_lvup, 18, 37, false);

    public static float GetResistECM(int shipId, int level, List<int> shipEquipId) =>
        ShipStat(shipId, level, shipEquipId, static r => r.combat_ecm_skill, static r => r.combat_ecm_skill_lvup, 19, 38, false);

    /// <summary>The recovery stat: like the others, less the energy every equipment piece uses.</summary>
    public static float Recover(int shipId, int level, List<int> shipEquipId) =>
        ShipStat(shipId, level, shipEquipId, static r => r.charge_skill, static r => r.charge_skill_lvup, 20, 39, true);

    /// <summary>The script ship's "BattlePower" ("ShipMgr".Instance.GetByDBID(id)); it must be a double.</summary>
    public static double GetShipBattlePower(long ship_dbId)
    {
        var power = ScriptRuntimeManager.Invoke("ShipMgr",
        [
            new("Instance", InvokeType.Property),
            new("GetByDBID", InvokeType.Method, [ship_dbId]),
            new("BattlePower", InvokeType.Property),
        ]);
        // A boxed number matches only its exact type, so an int or float fails here too instead of
        // being converted.
        return power is double value
            ? value
            : throw new InvalidCastException("The ship's BattlePower is " + (power?.GetType().Name ?? "none") + ", not a double.");
    }

    /// <summary>A hero's battle power from its attributes, skill levels, quality and strength (single precision, as the game computes it).</summary>
    public static int GetSoulBattlePower(long soul_dbId)
    {
        var hero = FixHotData.DataPool_herosDic(soul_dbId)
            ?? throw new KeyNotFoundException("The script holds no hero of database id " + soul_dbId + ".");
        var soulId = ReadInt(hero, "soulId");
        var cfg = (ConfigHeroPool.Instance ?? throw new InvalidOperationException("The hero table (ConfigHeroPool) has not been created."))
            .GetConfigHeroVo(soulId) ?? throw new KeyNotFoundException("The hero table has no row " + soulId + ".");

        var pool = ScriptRuntimeManager.DataPoolObj
            ?? throw new InvalidOperationException("The script's data pool (\"DataPool\") is not available.");
        // The last argument is the highest index read below plus one (a[13], e[9], r[3]); raise it
        // when a formula reads further.
        var a = Attributes(pool, "getHeroAttribute", soul_dbId, 14);
        var e = Attributes(pool, "getHeroEquipExternAttribute", soul_dbId, 10);
        var r = Attributes(pool, "getHeroRefactorAttribute", soul_dbId, 4);
        // Both are fractions of a base attribute: m scales a[1] in t2 and d scales a[0] in t1,
        // leaving the equipment and refactor parts unscaled.
        var m = AddNum(pool, "medicalManager", soulId);
        var d = AddNum(pool, "dataManager", soulId);

        var skills = 0;
        for (var i = 1; i <= 5; i++)
        {
            skills += ReadInt(hero, "skill_lv_" + i);
        }

        var quality = ReadInt(hero, "quality");
        var strength = ReadInt(hero, "strength");

        // For values from 0 up, o and p give diminishing returns: o = 0 multiplies t1 by 1, o =
        // 130 by 130 / 325 * 0.5 + 1 = 1.2, and the factor stays below 4/3.
        var o = a[13] + e[5];
        var p = a[12] + e[4];
        var t1 = (((a[0] + e[0] + r[0] + (d * a[0])) / 10f) + ((a[2] + e[2] + r[2]) * 0.5f) + ((a[11] + e[3] + r[3]) * 0.5f))
                 * ((o / (((o + 20f) * 1.5f) + 100f) * 0.5f) + 1f);
        var t2 = (a[1] + e[1] + r[1] + (m * a[1])) * (a[5] + e[8] + 2f) / 2.5f * (a[3] + e[6] + 495f) / 500f
                 * ((p / (((p + 20f) * 1.5f) + 100f) * (a[6] + e[9]) * 0.25f) + 1f);
        // Each skill level summed adds 1%, and each quality step above the table's quality adds
        // 20%: two steps give a factor of 1.4.
        var core = ((skills * 0.01f) + 1f) * (t1 + t2) * (((quality - cfg.quality) * 0.2f) + 1f);

        // Strength 5 gives 1.1; the guard keeps a negative strength from lowering the power.
        var strengthFactor = strength < 1 ? 1.0 : (strength * 0.02) + 1.0;
        // Truncated here and again after the quality factor, which goes by the table's quality,
        // not the hero's current one: 1001 becomes 900 for quality 1 and 1501 for quality 3.
        var q = (int)Math.Truncate(strengthFactor * core);
        return cfg.quality switch
        {
            1 => (int)(q * 0.9f),
            3 => (int)(q * 1.5f),
            _ => q,
        };
    }

    /// <summary>
    /// Sums flat and rate effects from the ship's special skill and its equipment, then applies
    /// them to the level-scaled base; recover also subtracts the equipment's energy use.
    /// </summary>
    private static float ShipStat(int shipId, int level, List<int> shipEquipId, Func<CfgShipVo, int> baseColumn,
        Func<CfgShipVo, int> levelColumn, int flatType, int rateType, bool recover)
    {
        ArgumentNullException.ThrowIfNull(shipEquipId);
        var ship = (ConfigShipPool.Instance ?? throw new InvalidOperationException("The ship table (ConfigShipPool) has not been created."))
            .GetConfigShipVo(shipId) ?? throw new KeyNotFoundException("The ship table has no row " + shipId + ".");
        // Level 1 gives the bare base column; each further level adds the level column once.
        var baseValue = baseColumn(ship) + (levelColumn(ship) * (level - 1));
        var allAdd = 0;
        var rate = 0f;
        var energyUse = 0;

        // A special skill of 0 means none, so the buff table is not needed then.
        if (ship.special_skill != 0)
        {
            var buffs = ConfigShipBuffPool.Instance ?? throw new InvalidOperationException("The ship-buff table (ConfigShipBuffPool) has not been created.");
            if (!buffs._datapool.TryGetValue(ship.special_skill, out var buff))
            {
                throw new KeyNotFoundException("The ship-buff table has no row " + ship.special_skill + " (special skill of ship " + shipId + ").");
            }

            var type = int.Parse(buff.type, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);
            if (type == flatType)
            {
                allAdd += buff.number1;
            }
            else if (type == rateType)
            {
                // Rates are stored in thousandths: 150 adds 0.15.
                rate += buff.number1 / 1000f;
            }
        }

        // Checked only inside the loop, so a ship without equipment works before this table
        // exists.
        var equips = ConfigShipEquipPool.Instance;
        foreach (var equipId in shipEquipId)
        {
            var equip = (equips ?? throw new InvalidOperationException("The ship-equipment table (ConfigShipEquipPool) has not been created."))
                .GetCfgShipEquipVo(equipId);
            if (equip.effect1_type == rateType)
            {
                rate += equip.effect1_number / 1000f;
            }
            else if (equip.effect1_type == flatType)
            {
                allAdd += equip.effect1_number;
            }

            // Counts for each piece whatever its effect type, and an id listed twice counts twice.
            energyUse += equip.energy_use;
        }

        // The rate scales the base but not the flat part: base 200, rate 0.15 and flat 30 give
        // 260, or 220 with recover and an energy use of 40.
        return recover ? allAdd + (baseValue * (1 + rate)) - energyUse : (baseValue * (1 + rate)) + allAdd;
    }

    private static int ReadInt(object target, string property) =>
        ScriptRuntimeManager.Invoke(target, [new(property, InvokeType.Property)]) is int value
            ? value
            : throw new InvalidCastException("The script hero's \"" + property + "\" is not an int.");

    private static float[] Attributes(object pool, string method, long soulDbId, int atLeast)
    {
        var values = ScriptRuntimeManager.Invoke(pool, [new(method, InvokeType.Method, [soulDbId, true])]) as float[]
            ?? throw new InvalidCastException("The data pool's \"" + method + "\" did not give an array of float.");
        return values.Length >= atLeast
            ? values
            : throw new IndexOutOfRangeException("The data pool's \"" + method + "\" gave " + values.Length + " values; at least " + atLeast + " are read.");
    }

    private static float AddNum(object pool, string manager, int soulId) =>
        ScriptRuntimeManager.Invoke(pool, [new(manager, InvokeType.Property), new("GetAttrAddNum", InvokeType.Method, [soulId])]) is float value
            ? value
            : throw new InvalidCastException("The data pool's " + manager + ".GetAttrAddNum did not give a float.");
}
