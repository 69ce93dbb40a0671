using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Presentation;

namespace Client.Tests.Battle.Presentation;

/// <summary>The geometry projectiles fly by: the quadratic curve, the curve's control point, the beam's stretch and the hit box.</summary>
public sealed class ProjectilePathTests
{
    private static readonly Vector3 P0 = new(0f, 0f, 0f);
    private static readonly Vector3 P1 = new(4f, 8f, 0f);
    private static readonly Vector3 P2 = new(8f, 0f, 2f);

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]        // the start
    [InlineData(1f, 8f, 0f, 2f)]        // the end
    [InlineData(0.5f, 4f, 4f, 0.5f)]    // p0/4 + p1/2 + p2/4
    [InlineData(0.25f, 2f, 3f, 0.125f)]
    [InlineData(2f, 16f, -32f, 8f)]     // not clamped: runs on past the end
    [InlineData(-1f, -8f, -32f, 2f)]
    public void CurvePointsFollowTheQuadraticFormula(float t, float x, float y, float z)
    {
        var curve = new FixUtil.Bezier(P0, P1, P2);

        var point = curve.GetPointAtTime(t);

        Assert.Equal(x, point.X, 4);
        Assert.Equal(y, point.Y, 4);
        Assert.Equal(z, point.Z, 4);
    }

    [Fact]
    public void MovingTheEndMovesOnlyTheEnd()
    {
        var curve = new FixUtil.Bezier(P0, P1, P2);
        curve.UpdateTargetPos(new Vector3(0f, 0f, 0f));

        Assert.Equal(P0, curve.GetPointAtTime(0f));
        Assert.Equal(Vector3.Zero, curve.GetPointAtTime(1f));
        Assert.Equal(new Vector3(2f, 4f, 0f), curve.GetPointAtTime(0.5f));
    }

    [Theory]
    [InlineData(10f, 0f, 4f)]      // shot to the right
    [InlineData(-10f, 0f, 4f)]     // shot to the left: the arc still rises
    [InlineData(0f, -10f, 4f)]     // straight down: the normal points sideways, never down
    [InlineData(6f, 8f, 4f)]
    public void CurvesArcUpwardWhicheverWayTheyAreShot(float dx, float dy, float baseDis)
    {
        var from = new Vector3(3f, 2f, 0f);
        var to = from + new Vector3(dx, dy, 0f);

        var (mid, control) = ArrowControl_SlerpCurve.MiddlePerpendicular(from, to, baseDis, 0.35f);

        Assert.Equal((from + to) * 0.5f, mid);
        Assert.True(control.Y >= mid.Y, $"control {control} below the middle {mid}");
        var offset = (control - mid).Length();
        Assert.Equal(baseDis * ((new Vector2(dx, dy).Length() * 0.35f) + 1f), offset, 3);
    }

    [Theory]
    [InlineData(0.2f, 0.5f, 6f, 0.5f)]    // nearer than the shortest: stretches to it
    [InlineData(3f, 0.5f, 6f, 3f)]
    [InlineData(6f, 0.5f, 6f, 6f)]
    [InlineData(40f, 0.5f, 6f, 6f)]       // farther than the longest: stretches to it, then travels
    [InlineData(3f, 2f, 1f, 2f)]          // a row whose longest is below its shortest keeps the shortest
    public void BeamsStretchToTheirDistanceWithinTheirLimits(float distance, float min, float max, float expected) =>
        Assert.Equal(expected, ArrowControl_StretchNormal.StretchLength(distance, min, max));

    [Theory]
    // from, to, speed, frames of 1/30 s until it arrives
    [InlineData(0f, 6f, 40f, 5)]     // 40/30 a frame: 4.5 frames, so the fifth arrives
    [InlineData(0f, 4f, 33f, 4)]
    [InlineData(6f, 0f, 50f, 4)]     // the pull-in runs the other way
    [InlineData(2f, 2f, 10f, 1)]     // already there: arrives at once
    public void BeamMovesArriveAtTheirSpeedWithoutOvershooting(float from, float to, float speed, int frames)
    {
        var at = new Vector3(from, 0f, 0f);
        var target = new Vector3(to, 0f, 0f);
        var arrived = false;
        var steps = 0;
        while (!arrived && steps < 100)
        {
            var before = at;
            at = ArrowControl_StretchNormal.Step(at, target, speed, 1f / 30f, out arrived);
            Assert.True(Vector3.Distance(before, at) <= (speed / 30f) + 1e-4f);
            steps++;
        }

        Assert.Equal(frames, steps);
        Assert.Equal(target, at);
    }

    [Theory]
    // projectile x, front x, box centre x, half width: z never matters, any of the three points counts
    [InlineData(0f, 1f, 2.4f, 0.5f, false)]
    [InlineData(0f, 2f, 2.4f, 0.5f, true)]     // only the front is in
    [InlineData(0f, 4f, 2.0f, 0.1f, true)]     // only the middle is in
    [InlineData(2f, 3f, 2.0f, 0.1f, true)]     // only the projectile itself
    [InlineData(3f, 4f, 2.0f, 0.5f, false)]    // passed it
    public void TheHitTestTakesThePositionTheMiddleAndTheFront(float x, float frontX, float centreX, float half, bool hits) =>
        Assert.Equal(hits, ArrowControl_Base.Touches(new Vector3(x, 1f, 9f), new Vector3(frontX, 1f, -9f), new Vector3(centreX, 1.2f, 0f), new Vector3(half, 0.5f, 0f)));
}
