using System.Collections;

/// <summary>
/// The data pool's player, role and hero data that the host reads by name (settings, notices, battle powers).
/// The sample values are fixtures the host's formula tests compute by hand.
/// </summary>
public sealed partial class DataPool
{
    public LoginVo loginVo = new();

    public RoleInfo roleInfo = new();

    /// <summary>The player's heroes by database id (boxed long keys).</summary>
    public Hashtable herosDic = new()
    {
        [1001L] = new SoulData { soulId = 101, quality = 2, strength = 50, skill_lv_1 = 2, skill_lv_2 = 2, skill_lv_3 = 2, skill_lv_4 = 2, skill_lv_5 = 2 },
        [1002L] = new SoulData { soulId = 102, quality = 2, strength = 0, skill_lv_1 = 2, skill_lv_2 = 2, skill_lv_3 = 2, skill_lv_4 = 2, skill_lv_5 = 2 },
        [1003L] = new SoulData { soulId = 103, quality = 3, strength = 1 },
    };

    private readonly Dictionary<long, float[][]> attributes = new()
    {
        // Base, equipment and refit attributes: only the indices the battle power reads are set.
        [1001L] = [Attr(14, (0, 100), (1, 20), (2, 10), (3, 5), (5, 0.5f), (11, 4)), Attr(10), Attr(4)],
        [1002L] = [
            Attr(14, (0, 100), (1, 40), (2, 10), (3, 3), (5, 1), (6, 1), (11, 4), (12, 20), (13, 60)),
            Attr(10, (0, 20), (1, 5), (2, 6), (3, 3), (4, 10), (5, 20), (6, 2), (8, 2), (9, 1)),
            Attr(4, (0, 30), (1, 5), (2, 4), (3, 3))],
        [1003L] = [Attr(13), Attr(10), Attr(4)],
    };

    public AttrAddManager medicalManager { get; } = new() { bonus = { [102] = 0.25f } };

    public AttrAddManager dataManager { get; } = new() { bonus = { [102] = 0.5f } };

    public float[] getHeroAttribute(long soulDbId, bool withBonus) => attributes[soulDbId][0];

    public float[] getHeroEquipExternAttribute(long soulDbId, bool withBonus) => attributes[soulDbId][1];

    public float[] getHeroRefactorAttribute(long soulDbId, bool withBonus) => attributes[soulDbId][2];

    private static float[] Attr(int length, params (int Index, float Value)[] values)
    {
        var result = new float[length];
        foreach (var (index, value) in values)
        {
            result[index] = value;
        }

        return result;
    }
}
