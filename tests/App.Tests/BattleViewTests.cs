using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace App.Tests;

/// <summary>The battle as drawn: units stand on their cells through the one camera projection, and the camera shows the whole field.</summary>
public sealed class BattleViewTests : IDisposable
{
    public void Dispose()
    {
        ScriptRuntimeManager.appdomain = null;
        ArmyManager.Current = null;
        GlobalShareFightData.Instance = null;
        Screen.SetSize(AppHost.WindowWidth, AppHost.WindowHeight);
    }

    // Each unit's drawn foot point (the lowest opaque row of its frame, through its drawn quad) lies in the drawn
    // quad of the cell it stands on, at 16:9 and at 4:3; the grid and both ships are inside the view.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    public void EveryUnitStandsOnItsCellAndTheWholeFieldIsInView(int width, int height)
    {
        using var host = HeadlessHost.Start();
        Screen.SetSize(width, height);
        Assert.True(ScriptStart.LoadDomain());
        ScriptStart.LaunchObject();
        TableStart.Run();
        Assert.NotNull(BattleScene.Build(1, null));
        host.StepFrames(1);
        var camera = Camera.Main!;
        var driver = ArmyManager.Current!;
        var draws = host.Draws.AsSpan().ToArray();
        var world = new Vector2[4];
        var uv = new Vector2[4];
        var checkedUnits = 0;
        foreach (var unit in driver.normalList)
        {
            var renderer = unit.graphic!.Find("renderer")!.SceneObject.GetComponent<SpriteRenderer>()!;
            var draw = Assert.Single(draws, d => d.Kind == DrawKind.Sprite && d.Sprite == renderer.Sprite && Vector3.Distance(d.Position, renderer.Transform.Position) < 1e-3f);
            Assert.NotEqual("missing sprite", draw.Sprite!.Texture.Name);
            QuadGeometry.SpriteCorners(in draw, world, uv);
            var (a, b) = LowestOpaque(draw.Sprite);
            var foot = world[0] + (a * (world[1] - world[0])) + (b * (world[3] - world[0]));

            var index = mMapModel.GetGridIndex(new Vector2(unit.Transform.Position.X, unit.Transform.Position.Y));
            int row = mMapModel.GetRow(index), col = mMapModel.GetColumn(index);
            Vector2[] cell =
            [
                Screen2(camera, mMapModel.GetGridCell_LeftBottom_Position(row, col)),
                Screen2(camera, mMapModel.GetGridCell_LeftBottom_Position(row, col + 1)),
                Screen2(camera, mMapModel.GetGridCell_LeftBottom_Position(row + 1, col + 1)),
                Screen2(camera, mMapModel.GetGridCell_LeftBottom_Position(row + 1, col)),
            ];
            var drawnFoot = Screen2(camera, foot);
            Assert.True(Inside(cell, drawnFoot), $"{unit.Name}: foot at {drawnFoot} outside its cell ({row}, {col}) {string.Join(" ", cell)}");
            checkedUnits++;
        }

        Assert.Equal(40, checkedUnits);
        var rows = GlobalFightConfig.MapConfig.CELL_ROW_NUM;
        var cols = GlobalFightConfig.MapConfig.CELL_COLUMN_NUM;
        foreach (var corner in new[] { (0, 0), (0, cols), (rows, 0), (rows, cols) })
        {
            AssertOnScreen(Screen2(camera, mMapModel.GetGridCell_LeftBottom_Position(corner.Item1, corner.Item2)), width, height);
        }

        foreach (var ship in draws.Where(d => d.ObjectName == "ShipPicture"))
        {
            var shipDraw = ship;
            QuadGeometry.SpriteCorners(in shipDraw, world, uv);
            Assert.All(world, c => AssertOnScreen(Screen2(camera, c), width, height));
        }
    }

    private static Vector2 Screen2(Camera camera, Vector2 world)
    {
        var p = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }

    private static void AssertOnScreen(Vector2 p, int width, int height) =>
        Assert.True(p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height, $"{p} is off a {width}x{height} screen");

    // The lowest row of the frame with an opaque pixel, and the middle of its opaque pixels, as fractions of the frame.
    private static (float U, float V) LowestOpaque(Sprite sprite)
    {
        var r = sprite.Rect;
        for (var y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
        {
            float sum = 0f;
            var count = 0;
            for (var x = (int)r.X; x < (int)(r.X + r.Width); x++)
            {
                if (sprite.Texture.GetPixel(x, y).A > 0.5f)
                {
                    sum += x + 0.5f;
                    count++;
                }
            }

            if (count > 0)
            {
                return (((sum / count) - r.X) / r.Width, (y + 0.5f - r.Y) / r.Height);
            }
        }

        throw new InvalidOperationException("the frame is empty");
    }

    // Inside a convex quad given in order: the same side of every edge.
    private static bool Inside(Vector2[] quad, Vector2 p)
    {
        var sign = 0;
        for (var i = 0; i < quad.Length; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % quad.Length];
            var cross = ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
            var s = Math.Sign(cross);
            if (s != 0 && sign != 0 && s != sign)
            {
                return false;
            }

            sign = s != 0 ? s : sign;
        }

        return true;
    }
}
