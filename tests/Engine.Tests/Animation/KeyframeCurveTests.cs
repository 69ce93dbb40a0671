/*
 * Checks curve evaluation inside, at and beyond the keys. The flat keys are passed out of time
 * order, so the expected values also need them sorted.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class KeyframeCurveTests
{
    // Flat keys (0,0) (1,6) (2,7): held outside, smoothstep between keys; a sloped key bends the middle.
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 3f)]
    [InlineData(1f, 6f)]
    [InlineData(1.25f, 6.15625f)]
    [InlineData(5f, 7f)]
    public void FlatKeysEaseBetweenAndHoldOutside(float time, float expected) =>
        Assert.Equal(expected, KeyframeCurve.Flat((1f, 6f), (0f, 0f), (2f, 7f)).Evaluate(time), 4);

    [Fact]
    public void TangentsShapeTheSegmentAndNoKeysGiveZero()
    {
        // Both tangents equal the slope between the keys, (2 - 0) / (1 - 0) = 2, which makes the
        // cubic a straight line: 0.5 at time 0.25, where flat tangents would give 0.3125.
        var linear = new KeyframeCurve(new CurveKey(0f, 0f, 2f, 2f), new CurveKey(1f, 2f, 2f, 2f));

        Assert.Equal(0.5f, linear.Evaluate(0.25f), 5);
        Assert.Equal(0f, new KeyframeCurve().Evaluate(3f));
        Assert.Equal(1f, linear.LastTime);
    }
}
