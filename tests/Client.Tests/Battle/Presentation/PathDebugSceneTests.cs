/*
 * Runs the path-finding debug scene until its followers have arrived. The constructor writes the
 * digit atlas that the labels are drawn from, so it has to come before the scene is built. The
 * test then steps the engine frame by frame, checking the grid cell under each follower, and at
 * the end compares positions, paths and labels.
 */
using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Presentation;
using Client.Tests.Foundation;
using Engine.Core;
using Engine.Rendering;

namespace Client.Tests.Battle.Presentation;

public sealed class PathDebugSceneTests : IDisposable
{
    private readonly EngineFixture engine = new();

    public PathDebugSceneTests()
    {
        // Square digit glyphs for the labels.
        File.WriteAllBytes(Path.Combine(engine.Folders.Streaming, "HUD2.png"), new Texture2D(160, 16).EncodeToPng());
        var cells = string.Join(",", Enumerable.Range(0, 10).Select(i => $"{{\"name\":\"{i}\",\"x\":{i * 16},\"y\":0,\"width\":16,\"height\":16}}"));
        File.WriteAllText(Path.Combine(engine.Folders.Streaming, "HUD2.sheet"), $"{{\"pixelsPerUnit\":16,\"sprites\":[{cells}]}}");
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void EveryFollowerWalksAroundTheObstaclesToItsGoalAndItsLabelCountsDown()
    {
        var followers = PathDebugScene.Build();
        var grid = GridManager.Current!;
        // Read before the first step and in follower order, so goals[i] still belongs to
        // followers[i] at the end.
        var goals = followers.Select(f => f.GetComponent<PathDebugWalker>()!.goal).ToList();
        engine.Host.StepFrames(2);
        var labels = engine.Host.Draws.Where(d => d.ObjectName == "WalkerLabel").ToList();
        Assert.Equal(followers.Count, labels.Count);
        Assert.All(labels, d => Assert.Equal(SortingLayers.Army, SortingLayers.NameOf(d.Layer)));
        // A glyph has four vertices, so the labels start with two or three digits.
        Assert.All(labels, d => Assert.InRange(d.Mesh!.VertexCount, 8, 12));

        // 1350 frames, or 45 s at 1/30 s a frame, which has to be enough for the slowest follower.
        for (var frame = 0; frame < 30 * 45; frame++)
        {
            engine.Host.StepFrames(1);
            foreach (var follower in followers)
            {
                // The position becomes a flat cell index, then a row and a column; nodes is
                // indexed by row first.
                var index = grid.GetGridIndex(follower.Transform.Position);
                Assert.False(grid.nodes[grid.GetRow(index)][grid.GetColumn(index)].bObstacle, follower.Name + " stands in an obstacle");
            }
        }

        for (var i = 0; i < followers.Count; i++)
        {
            Assert.Equal(goals[i], followers[i].Transform.Position);
            Assert.Null(followers[i].pathArray);
        }

        // Arrived: every label reads 0, one glyph.
        engine.Host.StepFrames(1);
        Assert.All(engine.Host.Draws.Where(d => d.ObjectName == "WalkerLabel"), d => Assert.Equal(4, d.Mesh!.VertexCount));
        var view = Assert.Single(engine.Host.Draws, d => d.ObjectName == "GridView");
        Assert.Equal(SortingLayers.Environment, SortingLayers.NameOf(view.Layer));
    }
}
