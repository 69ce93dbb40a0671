/*
 * Checks the FixUtil helpers one by one: distance and side tests, curve control points, array
 * splitting, random selection and grouping, byte bits, letters and shuffling. The random helpers
 * take the caller's generator, so a fixed seed makes their results repeatable. Tests that need
 * scene objects start a headless host first, and those that expect messages read them from a
 * LogCapture.
 */
using System.Numerics;
using Client.Battle.Behaviour;
using Client.Tests.Foundation;
using Engine.Core;
using Engine.Headless;

namespace Client.Tests.Battle.Behaviour;

public sealed class FixUtilHelperTests
{
    [Fact]
    public void ReAreaUnitsKeepsListOrderWithinTheRadiusInThreeDimensions()
    {
        using var host = HeadlessHost.Start();
        // Against radius 3, u0 lies exactly on the edge and counts as inside. u2 is only 2 away in
        // the plane but has a squared distance of 4 + 5.29 = 9.29, more than 9, so z matters.
        var units = new[] { (3f, 0f, 0f), (0f, 0f, 0f), (0f, 2f, 2.3f), (0f, 2f, 2f), (-2f, 2f, 1f) }
            .Select((p, i) => BehaviourRig.Unit("u" + i, new Vector3(p.Item1, p.Item2, p.Item3))).ToList();
        units.Insert(2, null!);
        // u4 is also exactly 3 away, so only its destruction keeps it out. The null entry and the
        // destroyed unit must both be skipped.
        EngineObject.DestroyImmediate(units[^1].SceneObject);
        var found = FixUtil.FightSceneLogic.ReAreaUnits(new Vector3(0f, 0f, 0f), 3f, units);
        Assert.Equal(["u0", "u1", "u3"], found.Select(u => u.Name).ToArray());
        Assert.NotSame(units, found);
    }

    /// <summary>
    /// The edge belongs to the circle: 9 + 16 = 25 is within 5 squared, but not within 4.99
    /// squared, which is 24.9001. Equal positions pass even with radius 0.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 5f, true)]
    [InlineData(3f, 4f, 4.99f, false)]
    [InlineData(0f, 0f, 0f, true)]
    public void InCircleComparesTheSquaredDistance(float x, float y, float radius, bool inside)
    {
        using var host = HeadlessHost.Start();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.Position = new Vector3(x, y, 0f);
        Assert.Equal(inside, FixUtil.InCircle(a, b, radius));
    }

    [Fact]
    public void InCircleWithAMissingSideLogsAndAnswersFalse()
    {
        using var host = HeadlessHost.Start();
        using var log = new LogCapture();
        Assert.False(FixUtil.InCircle(null, new SceneObject("b").Transform, 100f));
        Assert.False(FixUtil.InCircle(new SceneObject("a").Transform, null, 100f));
        // A missing first side logs "this!" and a missing second one "this 2!", so the two texts
        // in order show which argument each call found missing.
        Assert.Equal(["this!", "this 2!"], log.Infos.Where(l => l.StartsWith("this", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A point on the line itself, such as (0.5, 0), counts as not left. isAbove must give the same
    /// answers as isLeft.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(0.5f, 0f, false)]
    [InlineData(0f, -1f, false)]
    public void IsLeftIsStrictlyLeftOfTheDirectedLine(float x, float y, bool left)
    {
        Assert.Equal(left, FixUtil.isLeft(Vector2.Zero, Vector2.UnitX, new Vector2(x, y)));
        Assert.Equal(left, FixUtil.isAbove(Vector2.Zero, Vector2.UnitX, new Vector2(x, y)));
    }

    [Fact]
    public void ControlPointsBulgeLeftByAThirdAndTheMiddleOffsetPointsUp()
    {
        using var host = HeadlessHost.Start();
        var self = new SceneObject("self").Transform;
        var enemy = new SceneObject("enemy").Transform;
        enemy.Position = new Vector3(9f, 0f, 0f);
        // The distance is 9, so the inner points sit at x = 3 and 6 and are both moved 3 to the
        // left of the direction, which here is upwards.
        Assert.Equal([Vector3.Zero, new Vector3(3f, 3f, 0f), new Vector3(6f, 3f, 0f), new Vector3(9f, 0f, 0f)], FixUtil.CalControlPoints(self, enemy));

        Assert.Equal(new Vector3(5f, 5f, 0f), FixUtil.Re_MidOffest(Vector3.Zero, new Vector3(10f, 0f, 0f)));
        // Swapping the ends must not flip the offset: the middle is raised by half the length, 5,
        // in both directions.
        Assert.Equal(new Vector3(5f, 5f, 0f), FixUtil.Re_MidOffest(new Vector3(10f, 0f, 0f), Vector3.Zero));

        var random = new Random(7);
        var points = FixUtil.RenRandomCalControlPoints(self, enemy, random);
        Assert.InRange(points.Length, 4, 6);
        Assert.Equal((Vector3.Zero, enemy.Position), (points[0], points[^1]));
        // The inner points are evenly spaced along x and bulge downwards. With four points the
        // step is 3, so y lies between -1.5 and -4.5.
        var step = 9f / (points.Length - 1);
        for (var i = 1; i < points.Length - 1; i++)
        {
            Assert.Equal(step * i, points[i].X, 4);
            Assert.InRange(-points[i].Y, step * 0.5f, step * 1.5f);
        }
    }

    /// <summary>
    /// The last page holds the remainder and may be short, as 7 items by 3 leave a page with only
    /// 6. An empty input gives null, not an empty list of pages.
    /// </summary>
    [Theory]
    [InlineData(7, 3, "012|345|6")]
    [InlineData(6, 3, "012|345")]
    [InlineData(2, 5, "01")]
    [InlineData(0, 3, null)]
    public void SplitHelpersChunkIntoPages(int length, int size, string? pages)
    {
        var items = Enumerable.Range(0, length).ToArray();
        var rows = FixUtil.SpliteToArrays_CertianRows(items, size);
        var cols = FixUtil.SpliteToArrays_CertainCols(items, size);
        Assert.Equal(pages, rows is null ? null : string.Join('|', rows.Select(p => string.Concat(p))));
        Assert.Equal(pages, cols is null ? null : string.Join('|', cols.Select(p => string.Concat(p))));
    }

    [Fact]
    public void SplitSizesOfZeroAreErrorsAndNegativeRowsGiveNoPages()
    {
        int[] items = [1, 2, 3];
        Assert.Throws<ArgumentOutOfRangeException>(() => FixUtil.SpliteToArrays_CertianRows(items, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => FixUtil.SpliteToArrays_CertainCols(items, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => FixUtil.SpliteToArrays_CertainCols(items, -1));
        // The two helpers differ here: a negative size throws for columns but gives an empty
        // result for rows.
        Assert.Empty(FixUtil.SpliteToArrays_CertianRows(items, -1)!);
    }

    [Fact]
    public void RandomSelectDrawsDistinctValuesFromTheCallersGenerator()
    {
        // The first argument is the length and the second the number of picks. Asking for 5 out of
        // 3 is capped, so each index from 0 to 2 comes back once.
        Assert.Equal([0, 1, 2], FixUtil.RandomSelect(3, 5, new Random(1))!.Order());
        Assert.Equal(FixUtil.RandomSelect(50, 10, new Random(9)), FixUtil.RandomSelect(50, 10, new Random(9)));
        // A negative count gives an empty result, while a length of zero gives null and logs an
        // error, so callers have to tell the two apart.
        Assert.Empty(FixUtil.RandomSelect(5, -2, new Random(1))!);
        using var log = new LogCapture();
        Assert.Null(FixUtil.RandomSelect(0, 3, new Random(1)));
        Assert.Equal([" length == 0 || choseNum == 0 "], log.Errors);
    }

    // Whatever order the cut points are drawn in, the groups are consecutive, non-empty and cover every element once.
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(40)]
    public void RandomSperateGivesConsecutiveNonEmptyGroups(int n)
    {
        var items = Enumerable.Range(0, n).ToArray();
        for (var seed = 0; seed < 50; seed++)
        {
            var groups = FixUtil.RandomSperate(items, new Random(seed));
            // Joining the groups in key order must rebuild the input, which proves at once that
            // nothing is lost, repeated or out of order.
            Assert.Equal(items, groups.OrderBy(g => g.Key).SelectMany(g => g.Value));
            Assert.All(groups.Values, g => Assert.NotEmpty(g));
            Assert.Equal(Enumerable.Range(0, groups.Count), groups.Keys.Order());
            // Two items stay in one group and three always make two, while ten may give from two
            // to nine groups.
            Assert.InRange(groups.Count, n <= 2 ? 1 : 2, Math.Max(1, n - 1));
        }
    }

    /// <summary>
    /// The shift count wraps at 32, so index 32 acts on bit 0. Index 9 stays 9 and falls outside
    /// the byte, so setting or reversing it leaves 0 unchanged.
    /// </summary>
    [Theory]
    [InlineData(0b00000100, 2, 1, 0b00000100, 0b00000000, 0b00000000)]
    [InlineData(0, 9, 0, 0, 0, 0)]
    [InlineData(255, 0, 1, 255, 254, 254)]
    [InlineData(1, 32, 1, 1, 0, 0)]
    public void ByteBitsByIndexModulo32(int b, int index, int get, int set, int clear, int reverse)
    {
        Assert.Equal(get, FixUtil.mMathf.GetBit((byte)b, index));
        Assert.Equal(set, FixUtil.mMathf.SetBit((byte)b, index));
        Assert.Equal(clear, FixUtil.mMathf.ClearBit((byte)b, index));
        Assert.Equal(reverse, FixUtil.mMathf.ReverseBit((byte)b, index));
    }

    /// <summary>
    /// The code is 97 + num cut to a byte: 31 gives 128, which is past ASCII and becomes "?", while
    /// 256 wraps round to 97, "a".
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(25, "z")]
    [InlineData(31, "?")]
    [InlineData(256, "a")]
    public void NumberToCharCountsFromA(int num, string expected) => Assert.Equal(expected, FixUtil.NumberToChar(num));

    [Fact]
    public void ShuffleKeepsTheElementsAndFollowsTheGenerator()
    {
        // Both calls get a fresh array and a fresh generator with the same seed, so an equal order
        // shows that the shuffle draws on nothing else.
        var a = FixUtil.ShuffleArray(Enumerable.Range(0, 20).ToArray(), new Random(3));
        var b = FixUtil.ShuffleArray(Enumerable.Range(0, 20).ToArray(), new Random(3));
        Assert.Equal(a, b);
        Assert.Equal(Enumerable.Range(0, 20), a.Order());
    }
}
