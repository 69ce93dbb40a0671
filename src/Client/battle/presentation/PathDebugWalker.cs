using System.Globalization;
using System.Numerics;
using Client.Battle.Behaviour;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>
/// Fills a follower's path in the path debug scene: just before each of its rebuilds, the scene-grid path from
/// where it stands to <see cref="goal"/> (none once it stands in the goal's cell, so it stays on the last point);
/// draws that path as a green line and shows, in mesh text, how many cells are left. Added before the follower,
/// so it runs first in a frame.
/// </summary>
public sealed class PathDebugWalker : Component
{
    public Vector3 goal;
    public TestCode? walker;
    public MeshText? label;
    public MeshFilter? pathView;

    /// <summary>The dark plate behind the label, in the label's space.</summary>
    public MeshFilter? plate;

    private readonly List<Node> planned = [];
    private readonly LineMeshBuilder lines = new() { Width = 0.18f };
    private int shown = -1;

    protected override void Update()
    {
        // The follower's own test, one step early.
        if (walker is { } w && w.elapsedTime + Time.DeltaTime > w.interval)
        {
            Plan(w);
        }
    }

    protected override void LateUpdate()
    {
        var left = walker?.pathDefinition is { Length: > 0 } route ? route.Length - 1 - route.curIndex : 0;
        if (left != shown && label is not null)
        {
            var text = left.ToString(CultureInfo.InvariantCulture);
            if (plate is not null && text.Length != label.Text.Length)
            {
                // The glyphs are one unit tall and about 0.8 wide, from x 0.
                var back = new LineMeshBuilder();
                var width = (text.Length * 0.8f) + 0.3f;
                back.Box(new Vector2((width / 2f) - 0.15f, 1.5f), new Vector2(width, 1.2f), new Color(0.05f, 0.06f, 0.08f, 0.75f));
                plate.Mesh ??= new Mesh { Name = "plate" };
                back.WriteTo(plate.Mesh);
            }

            shown = left;
            label.Text = text;
        }
    }

    private void Plan(TestCode w)
    {
        if (!AStar.FindPath(Transform.Position, goal, planned) || planned.Count < 2)
        {
            w.pathArray = null;
            return;
        }

        w.pathArray = planned;
        if (pathView is null)
        {
            return;
        }

        lines.Clear();
        for (var i = 1; i < planned.Count; i++)
        {
            lines.Line(planned[i - 1].position, planned[i].position, new Color(0.3f, 1f, 0.4f, 0.85f));
        }

        pathView.Mesh ??= new Mesh { Name = "path" };
        lines.WriteTo(pathView.Mesh);
    }
}
