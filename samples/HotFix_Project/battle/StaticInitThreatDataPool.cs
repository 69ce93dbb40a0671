using Client.Battle.Model;

namespace com.tamvero.battlemodule;

/// <summary>
/// The battle's threat table: how much an army of one troop type wants to fight an army of another. Ranged troops
/// prefer soft targets, armour draws brawlers; the numbers are small next to the battle's own bonuses.
/// </summary>
public sealed class StaticInitThreatDataPool
{
    // Rows: the asking army's troop type; columns: the enemy's (all, gedou, tuji, zhuangjia, zhiyuan, sheji, juji).
    private static readonly int[][] Table =
    [
        [10, 10, 10, 10, 10, 10, 10],
        [10, 12, 14, 18, 11, 16, 16],
        [10, 14, 12, 11, 16, 18, 18],
        [10, 16, 14, 12, 13, 15, 15],
        [10, 13, 13, 12, 10, 14, 14],
        [10, 16, 15, 10, 18, 12, 13],
        [10, 15, 14, 10, 18, 14, 12],
    ];

    private static StaticInitThreatDataPool? instance;

    /// <summary>The one pool, made on first use.</summary>
    public static StaticInitThreatDataPool Instatnce => instance ??= new StaticInitThreatDataPool();

    /// <summary>The base threat of an enemy army of troop type <paramref name="enemy"/> for an army of <paramref name="self"/>.</summary>
    public int ReRandomThreat(BingZhongType self, BingZhongType enemy)
    {
        var row = (int)self;
        var col = (int)enemy;
        return row >= 0 && row < Table.Length && col >= 0 && col < Table[row].Length ? Table[row][col] : 10;
    }
}
