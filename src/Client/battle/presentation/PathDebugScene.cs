/*
 * Assembles a self-contained scene for watching movement code on a grid with obstacles. Build
 * makes the root and the grid first, since the view, the camera and the marker positions are
 * computed from the grid; then it adds the walkers, the patrol and the mover. Marker and Child
 * make the visible objects that the behaviours are attached to. Nothing moves here: the added
 * components do that once frames run, and only the four walkers are returned.
 */
using System.Numerics;
using Client.Battle.Behaviour;
using Engine.Core;
using Engine.Rendering;
using Engine.Transforms;

namespace Client.Battle.Presentation;

/// <summary>
/// The movement test scene: the scene grid over the battle grid's extent with three walls and a block, drawn by the
/// grid's own view; four followers walking scene-grid paths across it (each with its path and a mesh-text count of
/// the cells left), a patrol looping a ring of four points and a mover sliding to one point. Main thread only.
/// </summary>
public static class PathDebugScene
{
    public const string RootName = "PathDebug";

    /// <summary>
    /// Cells are row first, then column, and none of them lies on an obstacle. The third walker's
    /// straight line along row 10 is cut three times: by the wall at column 40, the block and the
    /// wall at column 20.
    /// </summary>
    private static readonly ((int Row, int Col) From, (int Row, int Col) To, Color Colour)[] Walkers =
    [
        ((2, 2), (18, 78), new Color(1f, 0.35f, 0.3f)),
        ((3, 78), (18, 2), new Color(1f, 0.8f, 0.2f)),
        ((10, 50), (10, 3), new Color(0.35f, 0.8f, 1f)),
        ((5, 30), (16, 55), new Color(0.95f, 0.45f, 1f)),
    ];

    /// <summary>Builds the scene with its own camera; returns the followers.</summary>
    public static IReadOnlyList<TestCode> Build()
    {
        var root = new SceneObject(RootName);
        var grid = new SceneObject("GridManager").AddComponent<GridManager>();
        grid.Transform.SetParent(root.Transform, false);
        // The outer walls fill rows 0 to 14 and leave a passage from row 15 up; the middle one
        // fills rows 6 to 20 and is open at rows 0 to 5, so the gaps are staggered.
        for (var row = 0; row < 15; row++)
        {
            grid.AddObstable(row, 20);
            grid.AddObstable(row, 60);
            grid.AddObstable(row + 6, 40);
        }

        for (var row = 8; row <= 12; row++)
        {
            for (var col = 28; col <= 32; col++)
            {
                grid.AddObstable(row, col);
            }
        }

        var view = Child(root, "GridView", SortingLayers.Environment, 0);
        view.Mesh = grid.DrawDebugView();

        var extent = new Vector2(grid.numOfColumns, grid.numOfRows) * grid.gridCellSize;
        AddCamera(grid.origin + (extent / 2f), extent);

        var followers = new List<TestCode>();
        foreach (var (from, to, colour) in Walkers)
        {
            followers.Add(AddWalker(root, grid, from, to, colour));
        }

        AddPatrol(root, grid);
        // Start and destination share row 2 between the walls at columns 40 and 60, so the
        // straight slide meets no obstacle.
        var mover = Marker(root, "Mover", new Vector3(grid.GetGridCellCenter(2, 44), 0f), 0.8f, new Color(0.6f, 1f, 0.6f));
        mover.AddComponent<singleGroupMoveTest>().destination = new Vector3(grid.GetGridCellCenter(2, 57), 0f);
        return followers;
    }

    private static TestCode AddWalker(SceneObject root, GridManager grid, (int Row, int Col) from, (int Row, int Col) to, Color colour)
    {
        var unit = Marker(root, "Walker", new Vector3(grid.GetGridCellCenter(from.Row, from.Col), 0f), 0.75f, colour);
        // A child of the root, not of the unit: the lines are written at grid positions and would
        // otherwise be carried along by the walker.
        var pathView = Child(root, "WalkerPath", SortingLayers.Army, -1);
        var labelObject = new SceneObject("WalkerLabel");
        labelObject.Transform.SetParent(unit.Transform, false);
        // The glyphs span heights 1 to 2, so at scale 1.9 the text runs from 1.0 to 2.9 above the
        // unit's centre, clear of its 0.75 disc.
        labelObject.Transform.LocalPosition = new Vector3(0.9f, -0.9f, 0f);
        labelObject.Transform.LocalScale = new Vector3(1.9f, 1.9f, 1f);
        // Inactive while the component is added, so the alignment is in place before
        // MeshText.Awake runs on activation.
        labelObject.SetActive(false);
        var label = labelObject.AddComponent<MeshText>();
        label.HAlignType = MeshText.HorizontalAlignType.Left;
        labelObject.SetActive(true);
        var plate = Child(labelObject, "WalkerLabelPlate", SortingLayers.Army, 4);
        // MeshText.Awake assigns the renderer, so this has to follow the activation; order 5 puts
        // the text over its plate at 4.
        if (label.meshRenderer is { } text)
        {
            text.SortingLayerName = SortingLayers.Army;
            text.SortingOrder = 5;
        }

        // The filler first, so it runs before the follower in a frame.
        var filler = unit.AddComponent<PathDebugWalker>();
        var walker = unit.AddComponent<TestCode>();
        filler.walker = walker;
        filler.goal = new Vector3(grid.GetGridCellCenter(to.Row, to.Col), 0f);
        filler.label = label;
        filler.pathView = pathView.GetComponent<MeshFilter>();
        filler.plate = plate;
        Marker(root, "WalkerGoal", filler.goal, 0.45f, colour with { A = 0.6f });
        return walker;
    }

    private static void AddPatrol(SceneObject root, GridManager grid)
    {
        var ring = new[] { (3, 64), (3, 76), (12, 76), (12, 64) };
        var points = new Transform[ring.Length];
        for (var i = 0; i < ring.Length; i++)
        {
            points[i] = Marker(root, "PatrolPoint", new Vector3(grid.GetGridCellCenter(ring[i].Item1, ring[i].Item2), 0f), 0.3f, Color.White).Transform;
        }

        // The leader starts 3 units below the first point, off the ring itself.
        var leader = Marker(root, "Patrol", points[0].Position + new Vector3(0f, -3f, 0f), 0.8f, new Color(1f, 1f, 1f));
        var patrol = leader.AddComponent<leaderSigleGroupMoveTest>();
        patrol.points = points;
        patrol.enhance = 6f;
    }

    private static void AddCamera(Vector2 centre, Vector2 extent)
    {
        var camera = new SceneObject("PathDebugCamera");
        camera.Transform.Position = new Vector3(centre, -10f);
        var cam = camera.AddComponent<Camera>();
        var aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f;
        // Orthographic size is half the view's height, so the larger need wins: an 80 by 20 extent
        // at 16:9 gives max(10, 22.5), and the 1.06 margin makes it 23.85.
        cam.OrthographicSize = Math.Max(extent.Y / 2f, extent.X / 2f / aspect) * 1.06f;
        cam.BackgroundColor = new Color(0.1f, 0.11f, 0.14f);
    }

    private static SceneObject Marker(SceneObject root, string name, Vector3 at, float radius, Color colour)
    {
        var filter = Child(root, name, SortingLayers.Army, 10);
        // The object carries the position, so the shape below is built around zero and follows
        // when a behaviour moves the object.
        filter.Transform.Position = at;
        var shape = new LineMeshBuilder();
        shape.Disc(Vector2.Zero, radius, 20, colour);
        shape.Ring(Vector2.Zero, radius, 20, new Color(0f, 0f, 0f, 0.8f));
        filter.Mesh = new Mesh { Name = name };
        shape.WriteTo(filter.Mesh);
        return filter.SceneObject;
    }

    private static MeshFilter Child(SceneObject parent, string name, string layer, int order)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var filter = obj.AddComponent<MeshFilter>();
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        return filter;
    }
}
