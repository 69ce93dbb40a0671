/*
 * Checks the sizes the static body pool hands out, the reuse of returned arrays and the limit on
 * what it keeps. The pool is shared by the process, so a test that counts arrays trims it first.
 */
using Engine.Net;

namespace Engine.Tests.Net;

public sealed class BodyPoolTests
{
    [Theory]
    [InlineData(0, 1024)]
    [InlineData(1025, 2048)]
    [InlineData(200_000, 262_144)]
    [InlineData(1 << 20, 1 << 20)]
    [InlineData((1 << 20) + 1, (1 << 20) + 1)]
    public void RentsAPowerOfTwoUpToAMegabyteAndTheSizeAskedAbove(int asked, int length) =>
        Assert.Equal(length, BodyPool.Rent(asked).Length);

    [Fact]
    public void ReturnedArraysAreGivenOutAgainUntilTrimmed()
    {
        var first = BodyPool.Rent(300_000);
        BodyPool.Return(first);
        Assert.Same(first, BodyPool.Rent(300_000));

        BodyPool.Return(first);
        BodyPool.Return(new byte[300_000]);
        BodyPool.Trim();
        Assert.NotSame(first, BodyPool.Rent(300_000));
    }

    [Fact]
    public void KeepsAtMostThirtyTwoMegabytes()
    {
        BodyPool.Trim();
        // All 40 one-megabyte arrays are held at once, so they are distinct. After their return 32
        // are kept, and the second round gets 8 new ones.
        var given = Enumerable.Range(0, 40).Select(_ => BodyPool.Rent(1 << 20)).ToList();
        given.ForEach(BodyPool.Return);

        var again = Enumerable.Range(0, 40).Select(_ => BodyPool.Rent(1 << 20)).Count(a => given.Contains(a));
        Assert.Equal(32, again);
        BodyPool.Trim();
    }
}
