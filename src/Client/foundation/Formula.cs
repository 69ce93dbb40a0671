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
        getLevelFromNum = 0,
        getNumFromLevel = 1,
    }

    public static int GetSignInBuCost(int todayBuDays) => (10 * todayBuDays) + 10;

    public static int BlackStoreFreshConsume(int aleadyFreshNum) => Math.Min((40 * aleadyFreshNum) + 40, 200);

    public static int ArenaStoreFreshConsume(int aleadyFreshNum) => Math.Min((50 * aleadyFreshNum) + 50, 300);

    public static int TowerStoreFreshConsume(int aleadyFreshNum) => Math.Min((50 * aleadyFreshNum) + 50, 300);

    public static int MorraStroeFreshConsume(int aleadyFreahNum) => Math.Min((10 * aleadyFreahNum) + 10, 50);

    public static int GuildStoreFreshConsume(int aleadyFreahNum) => Math.Min((800 * aleadyFreahNum) + 800, 4000);

    public static int GetShipSkilUpdateGold(int skillLv) => 10000 * skillLv;

    /// <summary>trunc(v · 2^ceil(v / 2) / 2) with v = min(level, 19).</summary>
    public static int GetShipSkilUpdateMaterialNum(int skillLv)
    {
        double v = Math.Min(skillLv, 19);
        return (int)Math.Truncate(v * Math.Pow(2, Math.Ceiling(v * 0.5)) * 0.5);
    }

    public static int GetEquipStrengthGoldV2(int quality, int curLevel) => (20 * quality * curLevel) + 10;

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

        var first = (int)Math.Truncate(((soul_level + 1) * 1.7 / 7.5) + 1.0);
        var raw = first * (((soul_level + 10) * (soul_level + 10)) - (15 * soul_level) - 101);
        if (raw < 10)
        {
            return raw;
        }

        // The rule drops decimal digits of the text form; for positive numbers that is integer division.
        return raw < 1000 ? raw / 10 * 10 : raw / 100 * 100;
    }
}
