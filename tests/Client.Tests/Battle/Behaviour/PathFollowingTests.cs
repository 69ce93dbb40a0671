/*
 * Checks the components that move a scene object along points: TestCode following an A* path,
 * PathDefinition keeping the current point, a patrolling leader and a mover with one destination.
 * The components update themselves as the host steps frames, so tests set their fields first, then
 * step and read the positions. Grid and host must exist before a path is searched. Frames last a
 * thirtieth of a second, which the frame counts and ranges rely on.
 */
using System.Numerics;
using Client.Battle.Behaviour;
using Client.Tests.Foundation;
using Engine.Core;
using Engine.Headless;

namespace Client.Tests.Battle.Behaviour;

public sealed class PathFollowingTests
{
    [Fact]
    public void FollowersWalkTheirScenePathsToTheEndAndStayThere()
    {
        using var host = HeadlessHost.Start();
        var grid = new SceneObject("grid").AddComponent<GridManager>();
        // The wall fills column 10 in rows 0 to 11, so a route to the other side has to pass below
        // it through row 12 or higher.
        for (var row = 0; row < 12; row++)
        {
            grid.AddObstable(row, 10);
        }

        // Three followers around the same wall, from different cells.
        var routes = new[] { ((1, 2), (3, 20)), ((8, 4), (1, 16)), ((14, 9), (0, 11)) };
        var walkers = new List<(TestCode Walker, List<Node> Path)>();
        foreach (var ((r0, c0), (r1, c1)) in routes)
        {
            // FindPath takes world positions, not cells, and its first node is the start cell,
            // which is also where the walker is placed.
            var path = AStar.FindPath(new Vector3(grid.GetGridCellCenter(r0, c0), 0f), new Vector3(grid.GetGridCellCenter(r1, c1), 0f))!;
            var unit = new SceneObject("walker");
            unit.Transform.Position = new Vector3(path[0].position, 0f);
            var walker = unit.AddComponent<TestCode>();
            walker.pathArray = path;

            // One rebuild in the first frame, none after: every rebuild starts the walk again at the second node.
            walker.interval = 1000f;
            // Already beyond the interval of 1000, so the first frame rebuilds; the 12 seconds
            // simulated below are far too short for a second rebuild.
            walker.elapsedTime = 1000.5f;
            walkers.Add((walker, path));
        }

        // No walker ever stands in an obstacle cell, and each ends on its goal cell's centre.
        for (var frame = 0; frame < 30 * 12; frame++)
        {
            host.StepFrames(1);
            foreach (var (walker, _) in walkers)
            {
                var index = grid.GetGridIndex(walker.Transform.Position);
                Assert.False(grid.nodes[grid.GetRow(index)][grid.GetColumn(index)].bObstacle);
            }
        }

        foreach (var (walker, path) in walkers)
        {
            Assert.Equal(new Vector3(path[^1].position, 0f), walker.Transform.Position);
            Assert.Equal(path.Count - 1, walker.pathDefinition!.curIndex);
        }

        // The path is static and shared by the followers, so it holds the route of the one that
        // rebuilt last, the third walker.
        Assert.Equal(walkers[^1].Path, TestCode.path);
        // Passing the interval again forces a rebuild, and the finished walker goes back from its
        // last index to 1.
        walkers[0].Walker.elapsedTime = 2000f;
        host.StepFrames(1);
        Assert.Equal(1, walkers[0].Walker.pathDefinition!.curIndex);
    }

    [Fact]
    public void APathDefinitionStaysOnItsLastPointAndRefusesANegativeIndex()
    {
        using var log = new LogCapture();
        // With a single point there is nowhere to go: MoveNext warns and stays at index 0. Null
        // points count as length 0 and also only warn.
        var one = new PathDefinition([new Vector2(1f, 2f)]);
        one.MoveNext();
        Assert.Equal((0, new Vector2(1f, 2f)), (one.curIndex, one.curGoal));
        var none = new PathDefinition(null);
        none.MoveNext();
        Assert.Equal((0, 0), (none.Length, none.curIndex));
        Assert.Equal(["this.Points.Length < 2 ? !", "this.Points == null !"], log.Warnings);

        var two = new PathDefinition([Vector2.Zero, Vector2.One]);
        // The first call reaches index 1, the last point; the second leaves it there instead of
        // running past the end.
        two.MoveNext();
        two.MoveNext();
        Assert.Equal(1, two.curIndex);
        two.curIndex = -1;
        Assert.Equal("what ? curIndex = -1 !!! ", Assert.Throws<InvalidOperationException>(two.MoveNext).Message);
    }

    [Fact]
    public void AFollowerWithoutAPathStandsStill()
    {
        using var host = HeadlessHost.Start();
        var unit = new SceneObject("walker");
        unit.Transform.Position = new Vector3(3f, 4f, 0f);
        // No pathArray is set, so there is nothing to build a path definition from, and 60 frames
        // leave the unit in place.
        var walker = unit.AddComponent<TestCode>();
        host.StepFrames(60);
        Assert.Equal(new Vector3(3f, 4f, 0f), unit.Transform.Position);
        Assert.Null(walker.pathDefinition);
    }

    // A ring of two points is patrolled back and forth; a ring of one keeps aiming at its point.
    [Theory]
    [InlineData(2, 6f)]
    [InlineData(1, 6f)]
    public void APatrolLoopsItsRing(int count, float speed)
    {
        using var host = HeadlessHost.Start();
        var ring = new[] { new Vector3(0f, 0f, 0f), new Vector3(6f, 0f, 0f) }.Take(count).Select(p =>
        {
            var point = new SceneObject("point");
            point.Transform.Position = p;
            return point.Transform;
        }).ToArray();
        var leader = new SceneObject("leader");
        leader.Transform.Position = new Vector3(3f, 0f, 0f);
        var patrol = leader.AddComponent<leaderSigleGroupMoveTest>();
        patrol.points = ring;
        patrol.enhance = speed;
        var xs = new List<float>();
        var turns = 0;
        for (var frame = 0; frame < 150; frame++)
        {
            // A turn is a change of sign in the x velocity between two frames: the product of old
            // and new is then negative. A velocity of zero, as before the first frame, does not
            // count.
            var before = patrol.velocity.X;
            host.StepFrames(1);
            xs.Add(leader.Transform.Position.X);
            turns += before * patrol.velocity.X < 0f ? 1 : 0;
        }

        if (count == 2)
        {
            // Back and forth over 30 units of travel: four turns at least, never far past an end.
            Assert.InRange(turns, 4, 5);
            Assert.InRange(xs.Min(), -0.3f, 0.35f);
            Assert.InRange(xs.Max(), 5.65f, 6.3f);
        }
        else
        {
            Assert.InRange(xs[^1], -0.2f, 0.2f);
        }
    }

    /// <summary>
    /// A destination of (0, 0, 0) is read as none set, so the mover stays at its start x = 1; the
    /// other two are reached.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(9f, 0f, 0f, 9f)]
    [InlineData(-2f, 0f, 0f, -2f)]
    public void AMoverSlidesToItsDestinationUnlessItIsTheOrigin(float x, float y, float z, float expectedX)
    {
        using var host = HeadlessHost.Start();
        var unit = new SceneObject("mover");
        unit.Transform.Position = new Vector3(1f, 0f, 0f);
        unit.AddComponent<singleGroupMoveTest>().destination = new Vector3(x, y, z);
        host.StepFrames(30);
        // Checked on the way as well as at the end: the mover must stay between start and
        // destination, with 0.01 to spare, so overshooting fails.
        Assert.InRange(unit.Transform.Position.X, Math.Min(expectedX, 1f) - 0.01f, Math.Max(expectedX, 1f) + 0.01f);
        host.StepFrames(60);
        Assert.Equal(expectedX, unit.Transform.Position.X, 4);
    }
}
