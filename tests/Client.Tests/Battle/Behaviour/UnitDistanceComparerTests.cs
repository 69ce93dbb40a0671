using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Engine.Headless;

namespace Client.Tests.Battle.Behaviour;

public sealed class UnitDistanceComparerTests
{
    // The army order decides the battle, so the distance sort must leave every list exactly as the list sort by
    // distance does: nearly sorted lists, shuffled ones, and ones with equal distances, whose order only the list
    // sort decides, nearest or farthest first, planar or not.
    [Theory]
    [InlineData(150, 0.01f, false)]
    [InlineData(150, 3f, false)]
    [InlineData(150, 1f, true)]
    [InlineData(2, 0f, true)]
    public void OrdersExactlyAsTheListSortByDistance(int count, float jitter, bool onGrid)
    {
        using var host = HeadlessHost.Start();
        var random = new Random(count + (int)(jitter * 100));
        var units = new List<NormalControl>();
        for (var i = 0; i < count; i++)
        {
            // Spread along x in list order, moved a little (nearly sorted) or a lot; on a grid, many share a distance.
            var at = new Vector3(i + ((float)random.NextDouble() * jitter * count / 10f), (float)random.NextDouble() * 4f, (float)random.NextDouble());
            units.Add(BehaviourRig.Unit("u" + i, onGrid ? new Vector3(MathF.Round(at.X / 4f), MathF.Round(at.Y), 0f) : at));
        }

        foreach (var (planar, farthest) in new[] { (false, false), (true, false), (false, true), (true, true) })
        {
            var to = new Vector3(-5f, 1f, 3f);
            var expected = new List<NormalControl>(units);
            expected.Sort((a, b) => (farthest ? -1 : 1) * Key(a, to, planar).CompareTo(Key(b, to, planar)));
            var actual = new List<NormalControl>(units);
            UnitDistanceComparer.Shared.Sort(actual, to, planar, farthest);
            Assert.Equal(expected.Select(u => u.Name), actual.Select(u => u.Name));
        }
    }

    private static float Key(NormalControl unit, Vector3 to, bool planar)
    {
        var d = unit.Transform.Position - to;
        if (planar)
        {
            d.Z = 0f;
        }

        return d.LengthSquared();
    }
}
