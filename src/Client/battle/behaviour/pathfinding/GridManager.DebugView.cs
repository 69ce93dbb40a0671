using System.Numerics;
using Engine.Rendering;

namespace Client.Battle.Behaviour;

/// <summary>The grid's own view: blue cell boundaries and a ring at the component (<see cref="showGrid"/>), its obstacles as boxes (<see cref="showObstacleBlocks"/>).</summary>
public sealed partial class GridManager
{
    [NonSerialized]
    private Mesh? debugMesh;

    /// <summary>What the view draws into.</summary>
    public LineMeshBuilder debugLines { get; } = new() { Width = 0.12f };

    /// <summary>Draws the view afresh into its one mesh (world positions) and returns it.</summary>
    public Mesh DrawDebugView()
    {
        debugLines.Clear();
        if (showGrid)
        {
            var blue = new Color(0.3f, 0.5f, 1f, 0.55f);
            float width = numOfColumns * gridCellSize, height = numOfRows * gridCellSize;
            for (var r = 0; r <= numOfRows; r++)
            {
                var from = origin + new Vector2(0f, r * gridCellSize);
                debugLines.Line(from, from + new Vector2(width, 0f), blue);
            }

            for (var c = 0; c <= numOfColumns; c++)
            {
                var from = origin + new Vector2(c * gridCellSize, 0f);
                debugLines.Line(from, from + new Vector2(0f, height), blue);
            }

            var at = Transform.Position;
            debugLines.Ring(new Vector2(at.X, at.Y), 0.5f, 16, blue);
        }

        if (showObstacleBlocks)
        {
            foreach (var o in obstacleNodeList)
            {
                debugLines.Box(o.position, new Vector2(gridCellSize, gridCellSize), new Color(0.35f, 0.3f, 0.3f, 0.95f));
            }
        }

        debugMesh ??= new Mesh { Name = "scene grid" };
        debugLines.WriteTo(debugMesh);
        return debugMesh;
    }
}
