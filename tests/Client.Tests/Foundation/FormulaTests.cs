/*
 * Pins the results of Formula's static rules that need nothing but their arguments: costs, limits,
 * material counts and experience. Rules taking a single integer share one theory, which finds them
 * by name; the others are called directly. No test keeps state, so their order does not matter.
 */
using Client.Foundation;

namespace Client.Tests.Foundation;

public sealed class FormulaTests
{
    /// <summary>
    /// Rows lie on both sides of a cap where there is one. BlackStoreFreshConsume fits 40 × (n + 1)
    /// up to 200, so 4 and 9 give the same; GetCurShowEnergyLimit fits 60 + n up to 200, reached at
    /// 140.
    /// </summary>
    [Theory]
    [InlineData("GetSignInBuCost", 0, 10)]
    [InlineData("GetSignInBuCost", 3, 40)]
    [InlineData("BlackStoreFreshConsume", 0, 40)]
    [InlineData("BlackStoreFreshConsume", 3, 160)]
    [InlineData("BlackStoreFreshConsume", 4, 200)]
    [InlineData("BlackStoreFreshConsume", 9, 200)]
    [InlineData("ArenaStoreFreshConsume", 0, 50)]
    [InlineData("ArenaStoreFreshConsume", 5, 300)]
    [InlineData("ArenaStoreFreshConsume", 7, 300)]
    [InlineData("TowerStoreFreshConsume", 4, 250)]
    [InlineData("TowerStoreFreshConsume", 6, 300)]
    [InlineData("MorraStroeFreshConsume", 3, 40)]
    [InlineData("MorraStroeFreshConsume", 10, 50)]
    [InlineData("GuildStoreFreshConsume", 1, 1600)]
    [InlineData("GuildStoreFreshConsume", 4, 4000)]
    [InlineData("GuildStoreFreshConsume", 5, 4000)]
    [InlineData("GetShipSkilUpdateGold", 3, 30000)]
    [InlineData("GetCurShowEnergyLimit", 1, 61)]
    [InlineData("GetCurShowEnergyLimit", 139, 199)]
    [InlineData("GetCurShowEnergyLimit", 140, 200)]
    [InlineData("GetCurShowEnergyLimit", 500, 200)]
    [InlineData("GetCurEnergyAddUp", 10, 25)]
    public void SimpleRules(string rule, int argument, int expected)
    {
        // The name is a plain string, so renaming a rule fails only at run time. The cast unboxes,
        // so the rule must return exactly int.
        var method = typeof(Formula).GetMethod(rule)!;
        Assert.Equal(expected, (int)method.Invoke(null, [argument])!);
    }

    [Fact]
    public void EquipStrengthGold() => Assert.Equal(20 * 3 * 7 + 10, Formula.GetEquipStrengthGoldV2(3, 7));

    [Fact]
    public void ShipSkillMaterialLevelList()
    {
        // The values fit n × 2^((n − 1) / 2) with whole-number division: 5 × 4 = 20, 6 × 4 = 24,
        // 19 × 512 = 9728. Level 50 gives no more than level 19.
        int[] expected = [1, 2, 6, 8, 20, 24, 56, 64, 144, 160];
        Assert.Equal(expected, Enumerable.Range(1, 10).Select(Formula.GetShipSkilUpdateMaterialNum));
        Assert.Equal(9728, Formula.GetShipSkilUpdateMaterialNum(19));
        Assert.Equal(9728, Formula.GetShipSkilUpdateMaterialNum(50));
        Assert.Equal(0, Formula.GetShipSkilUpdateMaterialNum(0));
    }

    /// <summary>
    /// From level to number the rows fit 3 + level / 5 in whole numbers, so 9 gives 4 and 10 gives
    /// 5. The other direction gives the first level with that number, 5 → 10, and falls back to 1
    /// for 3 and 7.
    /// </summary>
    [Theory]
    [InlineData(1, Formula.CurSoulNumLimitType.getNumFromLevel, 3)]
    [InlineData(4, Formula.CurSoulNumLimitType.getNumFromLevel, 3)]
    [InlineData(5, Formula.CurSoulNumLimitType.getNumFromLevel, 4)]
    [InlineData(9, Formula.CurSoulNumLimitType.getNumFromLevel, 4)]
    [InlineData(10, Formula.CurSoulNumLimitType.getNumFromLevel, 5)]
    [InlineData(14, Formula.CurSoulNumLimitType.getNumFromLevel, 5)]
    [InlineData(15, Formula.CurSoulNumLimitType.getNumFromLevel, 6)]
    [InlineData(4, Formula.CurSoulNumLimitType.getLevelFromNum, 5)]
    [InlineData(5, Formula.CurSoulNumLimitType.getLevelFromNum, 10)]
    [InlineData(6, Formula.CurSoulNumLimitType.getLevelFromNum, 15)]
    [InlineData(7, Formula.CurSoulNumLimitType.getLevelFromNum, 1)]
    [InlineData(3, Formula.CurSoulNumLimitType.getLevelFromNum, 1)]
    public void SoulNumLimit(int value, Formula.CurSoulNumLimitType type, int expected) =>
        Assert.Equal(expected, Formula.GetCurSoulNumLimit(value, type));

    [Fact]
    public void SoulExpLevelList()
    {
        // Raw values by hand: level 2 → trunc(3·1.7/7.5 + 1) = 1, times 144 − 30 − 101 = 13 → 10.
        Assert.Equal([5, 10, 20, 70, 90], Enumerable.Range(1, 5).Select(Formula.GetSoulExp));
        // From level 2 on, the expected values are multiples of ten; level 1 gives 5.
        Assert.Equal(440, Formula.GetSoulExp(10));
        Assert.Equal(2400, Formula.GetSoulExp(20));
        Assert.Equal(8300, Formula.GetSoulExp(30));
        // Zero and negative levels give 0 instead of throwing.
        Assert.Equal(0, Formula.GetSoulExp(0));
        Assert.Equal(0, Formula.GetSoulExp(-3));
    }
}
