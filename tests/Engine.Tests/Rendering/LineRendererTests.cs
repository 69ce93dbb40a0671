/*
 * Checks the mesh and draw command that a LineRenderer produces when a frame is stepped. Each test
 * has its own headless host, sets points on a line, steps frames and reads the result from the
 * host's draws. The expected vertices follow from the points, the width at each of them and the
 * object's position.
 */
using System.Numerics;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class LineRendererTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose() => host.Dispose();

    [Fact]
    public void StripIsOneQuadPerSegmentWidenedAcrossAndTaperedAlong()
    {
        LineRenderer line = new SceneObject("beam").AddComponent<LineRenderer>();
        line.SortingLayerName = SortingLayers.Fx;
        line.PositionCount = 3;
        line.SetPosition(0, new Vector3(0, 0, 0));
        line.SetPosition(1, new Vector3(4, 0, 0));
        line.SetPosition(2, new Vector3(4, 4, 0));
        line.StartWidth = 2f;
        line.EndWidth = 0f;

        host.StepFrames(1);

        DrawCommand d = Assert.Single(host.Draws);
        Assert.Equal(DrawKind.Line, d.Kind);
        Assert.Equal(SortingLayers.Fx, d.LayerName);
        Mesh mesh = d.Mesh!;
        // Two segments of four vertices each: the corner point isn't shared, since each segment
        // widens across its own direction. Two triangles per segment make the twelve indices
        // below.
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4], mesh.Triangles);

        // First segment runs along x: width 2 at the start, half of it at the middle point.
        Assert.Equal(new Vector3(0, -1, 0), mesh.Vertices[0]);
        Assert.Equal(new Vector3(0, 1, 0), mesh.Vertices[1]);
        // Both segments are 4 long, so this point is halfway: the width has gone from 2 to 1, and
        // each edge lies 0.5 from the line.
        Assert.Equal(new Vector3(4, 0.5f, 0), mesh.Vertices[2]);
        Assert.Equal(new Vector2(0.5f, 1f), mesh.Uv[2]);

        // Second segment runs along y: width lies along x and closes to a point.
        Assert.Equal(new Vector3(4.5f, 0, 0), mesh.Vertices[4]);
        // The end width is 0, so the vertex falls on the point itself.
        Assert.Equal(new Vector3(4, 4, 0), mesh.Vertices[6]);
    }

    [Fact]
    public void LocalPointsFollowTheObjectAndUnchangedPointsKeepTheMesh()
    {
        var owner = new SceneObject("beam");
        owner.Transform.Position = new Vector3(10, 5, 0);
        LineRenderer line = owner.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPosition(1, new Vector3(2, 0, 0));

        host.StepFrames(1);
        int version = host.Draws[0].Mesh!.Version;
        // The vertex is local, (2, 0.5) with half of a width of 1; the draw's world matrix adds
        // the object's (10, 5) to give (12, 5.5).
        Vector3 far = Vector3.Transform(host.Draws[0].Mesh!.Vertices[2], host.Draws[0].World);
        host.StepFrames(1);

        Assert.Equal(new Vector3(12, 5.5f, 0), far);
        // The same version after a second frame shows that the mesh wasn't rebuilt.
        Assert.Equal(version, host.Draws[0].Mesh!.Version);

        // A single point has no segment, so no draw is submitted at all.
        line.PositionCount = 1;
        host.StepFrames(1);
        Assert.Empty(host.Draws);
    }
}
