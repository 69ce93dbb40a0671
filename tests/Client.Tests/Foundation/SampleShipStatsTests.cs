using Client.Foundation;
using HotFix_Project;

namespace Client.Tests.Foundation;

/// <summary>The mother-ship stats of the sample ships, worked out by hand from content/tables/Data.</summary>
public sealed class SampleShipStatsTests : IDisposable
{
    private readonly TableTestHost host = new(2);

    public SampleShipStatsTests()
    {
        SampleTables.Serve(host);
        Assert.Equal(0, TableLoader.LoadAll());
    }

    public void Dispose() => host.Dispose();

    // Ships (base/step): 1 lan 400/40, ship 300/30, special 302 (type 17, +60); 2 lan 460/45, ecm 130/12, special
    // 301 (type 35, +15 %); 3 combat ecm 150/15, charge 6/1, special 303 (type 20, +2); ship 1 charges 5/1.
    // Equipment (type, number, energy): 1201 (35, 80, 1), 1202 (16, 40, 1), 1203 (40, 311, 1), 1208 (20, 1, 0).
    [Theory]
    [InlineData("GetAtkPower", 1, 1, new int[0], 400f)]               // ship 1's special skill is not an attack bonus
    [InlineData("GetAtkPower", 1, 3, new[] { 1201 }, 518.4f)]         // 480 × 1.08
    [InlineData("GetAtkPower", 1, 2, new[] { 1201, 1202 }, 515.2f)]   // 440 × 1.08 + 40
    [InlineData("GetAtkPower", 2, 1, new[] { 1201 }, 565.8f)]         // 460 × (1 + 0.15 + 0.08)
    [InlineData("GetAtkShipPower", 1, 2, new int[0], 390f)]           // 330 + 60
    [InlineData("GetECM", 2, 3, new[] { 1203 }, 154f)]                // 130 + 2 × 12; equipment that grants a buff adds nothing here
    [InlineData("GetResistECM", 3, 2, new int[0], 165f)]
    [InlineData("Recover", 3, 1, new int[0], 8f)]                     // 2 + 6
    [InlineData("Recover", 3, 2, new[] { 1208 }, 10f)]                // 2 + 1 + 7, no energy used
    [InlineData("Recover", 1, 1, new[] { 1201, 1202 }, 3f)]           // 5 − 2 energy
    [InlineData("Recover", 1, 5, new[] { 1203, 1208 }, 9f)]           // 1 + 9 − 1
    public void SampleShipStats(string stat, int shipId, int level, int[] equipment, float expected)
    {
        var value = (float)typeof(Formula).GetMethod(stat)!.Invoke(null, [shipId, level, equipment.ToList()])!;
        Assert.Equal(expected, value, 0.001f);
    }
}
