using Client.Foundation;
using Client.Tests.ScriptHost;

namespace Client.Tests.Foundation;

/// <summary>
/// The mother-ship stats from small ship, ship-buff and equipment tables, and the battle powers from the sample
/// script's hero and ship data; every expected value is worked out by hand in the comments.
/// </summary>
public sealed class FormulaFromTablesTests : IDisposable
{
    private readonly TableTestHost tables = new();

    public FormulaFromTablesTests()
    {
        TableTestHost.Texts();
        //            id  base columns: lan, ship, ecm, combat_ecm, charge (each with its per-level step), special skill
        AddShip(1, (100, 10), (50, 5), (30, 3), (20, 2), (40, 4), 0);
        AddShip(2, (100, 10), (50, 5), (30, 3), (20, 2), (40, 4), 900);   // +20 % attack (rate type 35)
        AddShip(3, (100, 10), (50, 5), (30, 3), (20, 2), (40, 4), 901);   // +10 recovery (flat type 20)
        AddShip(4, (100, 10), (50, 5), (30, 3), (20, 2), (40, 4), 999);   // no such ship-buff row
        AddShip(5, (100, 10), (50, 5), (30, 3), (20, 2), (40, 4), 902);   // a type text that is no number
        new ConfigShipPool().AddData(ships);

        new ConfigShipBuffPool().AddData([ShipBuff(900, "35", 200), ShipBuff(901, "20", 10), ShipBuff(902, "x", 1)]);

        //                    id, effect type, effect number, energy use
        new ConfigShipEquipPool().AddData(["header", Equip(1, 16, 7, 5), Equip(2, 35, 100, 7), Equip(3, 20, 3, 0), Equip(4, 39, 500, 1)]);

        new ConfigHeroPool().AddData([Hero(101, 2), Hero(102, 1), Hero(103, 3)]);
        ScriptSample.Load();
    }

    private readonly List<string[]> ships = [];

    public void Dispose()
    {
        ScriptSample.Drop();
        tables.Dispose();
    }

    [Theory]
    [InlineData("GetAtkPower", 1, 1, new int[0], 100f)]            // level 1: the base column itself
    [InlineData("GetAtkPower", 1, 3, new int[0], 120f)]            // 100 + 10 × 2
    [InlineData("GetAtkPower", 1, 3, new[] { 1 }, 127f)]           // + flat 7 (type 16)
    [InlineData("GetAtkPower", 1, 3, new[] { 1, 2 }, 139f)]        // 120 × 1.1 + 7
    [InlineData("GetAtkPower", 2, 1, new[] { 2 }, 130f)]           // 100 × (1 + 0.2 + 0.1)
    [InlineData("GetAtkShipPower", 1, 2, new[] { 1, 2 }, 55f)]     // 50 + 5; effects 16 and 35 are not its own
    [InlineData("GetECM", 1, 1, new[] { 3 }, 30f)]
    [InlineData("GetECM", 1, 4, new int[0], 39f)]                  // 30 + 3 × 3
    [InlineData("GetResistECM", 1, 2, new int[0], 22f)]
    [InlineData("Recover", 1, 1, new int[0], 40f)]
    [InlineData("Recover", 1, 1, new[] { 1, 2 }, 28f)]             // other effect types: only their energy 5 + 7 is taken
    [InlineData("Recover", 1, 2, new[] { 3, 4 }, 68f)]             // 3 + 44 × 1.5 − 1
    [InlineData("Recover", 3, 1, new int[0], 50f)]                 // 40 + the ship buff's 10
    public void MotherShipStats(string stat, int shipId, int level, int[] equipment, float expected)
    {
        var method = typeof(Formula).GetMethod(stat)!;
        var value = (float)method.Invoke(null, [shipId, level, equipment.ToList()])!;
        Assert.Equal(expected, value, 0.0005f);
    }

    [Theory]
    [InlineData(99, new int[0])]       // no ship row
    [InlineData(4, new int[0])]        // special skill without a ship-buff row
    [InlineData(5, new int[0])]        // ship-buff type that is not an integer
    [InlineData(1, new[] { 77 })]      // equipment without a row
    public void MissingTableInputsFailTheStat(int shipId, int[] equipment)
    {
        var error = Record.Exception(() => Formula.GetAtkPower(shipId, 1, equipment.ToList()));
        Assert.NotNull(error);
    }

    [Theory]
    // Hero 1001: A0 100, A1 20, A2 10, A3 5, A5 0.5, A11 4, nothing else; skills 5 × 2; strength 50 (factor 2).
    // T1 = 100 / 10 + 10 × 0.5 + 4 × 0.5 = 17; T2 = 20 × 2.5 / 2.5 × 500 / 500 = 20; core = 1.1 × 37 × (1 + 0.2 (q − cq)).
    [InlineData(1001L, 2, 81)]     // core 40.7, × 2 = 81.4
    [InlineData(1001L, 1, 87)]     // core 48.84, × 2 = 97.68 → 97, × 0.9 = 87.3
    [InlineData(1001L, 3, 97)]     // core 32.56, × 2 = 65.12 → 65, × 1.5 = 97.5
    [InlineData(1001L, 4, 48)]     // core 24.42, × 2 = 48.84
    // Hero 1002 uses every index: T1 = (200 / 10 + 20 × 0.5 + 10 × 0.5) × (80 / 250 × 0.5 + 1) = 35 × 1.16 = 40.6;
    // T2 = 60 × 5 / 2.5 × 500 / 500 × (30 / 175 × 2 × 0.25 + 1) = 120 × 1.0857 = 130.29;
    // core = 1.1 × 170.89 × 1.2 = 225.57; strength 0 gives 1 → 225; hero quality 1 → × 0.9 = 202.5.
    [InlineData(1002L, 1, 202)]
    public void SoulBattlePower(long soulDbId, int tableQuality, int expected)
    {
        ConfigHeroPool.Instance = null;
        var soulId = soulDbId == 1001L ? 101 : 102;
        new ConfigHeroPool().AddData([Hero(soulId, tableQuality)]);
        Assert.Equal(expected, Formula.GetSoulBattlePower(soulDbId));
    }

    [Fact]
    public void BadHeroDataFailsTheBattlePower()
    {
        Assert.Throws<KeyNotFoundException>(() => Formula.GetSoulBattlePower(9999L));      // not in the script's dictionary
        Assert.Throws<IndexOutOfRangeException>(() => Formula.GetSoulBattlePower(1003L));  // 13 base attributes, 14 are read
        Assert.Null(FixHotData.DataPool_herosDic(9999L));
        Assert.NotNull(FixHotData.DataPool_herosDic(1001L));
    }

    [Fact]
    public void ShipBattlePowerComesFromTheScriptsShip()
    {
        Assert.Equal(1234.5, Formula.GetShipBattlePower(5001L));
        Assert.ThrowsAny<Exception>(() => Formula.GetShipBattlePower(404L));
    }

    private void AddShip(int id, (int Base, int Step) lan, (int Base, int Step) ship, (int Base, int Step) ecm,
        (int Base, int Step) combat, (int Base, int Step) charge, int special)
    {
        var cells = Zeros(44);
        cells[0] = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int[] values = [lan.Base, lan.Step, ship.Base, ship.Step, ecm.Base, ecm.Step, combat.Base, combat.Step, charge.Base, charge.Step, special];
        for (var i = 0; i < values.Length; i++)
        {
            cells[30 + i] = values[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        ships.Add(cells);
    }

    private static string[] ShipBuff(int id, string type, int number1)
    {
        var cells = Zeros(15);
        cells[0] = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        cells[4] = type;
        cells[9] = number1.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return cells;
    }

    private static string Equip(int id, int effectType, int effectNumber, int energyUse)
    {
        var cells = Zeros(28);
        cells[0] = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        cells[7] = energyUse.ToString(System.Globalization.CultureInfo.InvariantCulture);
        cells[9] = effectType.ToString(System.Globalization.CultureInfo.InvariantCulture);
        cells[11] = effectNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Join('\t', cells);
    }

    private static string[] Hero(int id, int quality)
    {
        var cells = Zeros(45);
        cells[0] = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        cells[4] = quality.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return cells;
    }

    private static string[] Zeros(int count) => Enumerable.Repeat("0", count).ToArray();
}
