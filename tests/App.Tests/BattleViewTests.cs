using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace App.Tests;

/// <summary>The battle as drawn: units stand on their cells through the one camera projection, and the battle camera starts at the attacker's end.</summary>
public sealed class BattleViewTests : IDisposable
{
    public void Dispose()
    {
        ScriptRuntimeManager.appdomain = null;
        ArmyManager.Current = null;
        GlobalShareFightData.Instance = null;
        Screen.SetSize(AppHost.WindowWidth, AppHost.WindowHeight);
    }

    // Each unit's drawn foot point (its lowest opaque pixel on screen, through the drawn quads of its frame or of
    // its figure's parts) lies in the drawn quad of the cell it stands on, at 16:9 and at 4:3; the grid and both
    // ships are inside the view.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    public void EveryUnitStandsOnItsCellAndTheWholeFieldIsInView(int width, int height)
    {
        using var host = HeadlessHost.Start();
        Screen.SetSize(width, height);
        var draws = FirstFrameOfTheSampleBattle(host);
        var camera = Camera.Main!;
        var driver = ArmyManager.Current!;
        var world = new Vector2[4];
        var uv = new Vector2[4];
        var checkedUnits = 0;
        foreach (var unit in driver.normalList)
        {
            var opaque = DrawnPixels(unit, draws, out var texel);

            // The middle of the lowest row of pixels (both boots of a standing soldier).
            var bottom = opaque.Min(p => p.Y);
            var foot = new Vector2(opaque.Where(p => p.Y <= bottom + texel).Average(p => p.X), bottom);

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

        // The fight has started: the rig stands at its left bound, the view's left edge on the background's and the
        // attacker's ship in view; the view never shows past the background.
        var background = Client.Battle.Presentation.BgControl.current!;
        Assert.Equal(0f, Screen2(camera, background._bottomleft).X, 1);
        Assert.True(Screen2(camera, background._topright).X >= width);
        var leftShip = draws.Where(d => d.ObjectName == "ShipPicture").MinBy(d => d.Position.X);
        QuadGeometry.SpriteCorners(in leftShip, world, uv);
        Assert.All(world, c => AssertOnScreen(Screen2(camera, c), width, height));
    }

    // Heroes read as heroes but stand among their soldiers: their drawn figures are 1.2-1.4 times a soldier's height,
    // and a soldier is drawn at least 40 pixels tall on a 1280x720 screen.
    [Fact]
    public void HeroesStandAThirdTallerThanSoldiersAndBothReadAtAGlance()
    {
        using var host = HeadlessHost.Start();
        var draws = FirstFrameOfTheSampleBattle(host);
        var camera = Camera.Main!;
        var heights = ArmyManager.Current!.normalList.ToLookup(u => u is HeroControl, u =>
        {
            var opaque = DrawnPixels(u, draws, out _);
            return Screen2(camera, new Vector2(0f, opaque.Max(p => p.Y))).Y - Screen2(camera, new Vector2(0f, opaque.Min(p => p.Y))).Y;
        });

        var soldier = heights[false].Average();
        var hero = heights[true].Average();
        Assert.True(hero / soldier is >= 1.2f and <= 1.4f, $"heroes {hero:F1} px against soldiers {soldier:F1} px");
        Assert.True(heights[false].Min() >= 40f, $"the smallest soldier is {heights[false].Min():F1} px tall");
    }

    // The draws of the sample battle's first frame, on the built-in script.
    private static DrawCommand[] FirstFrameOfTheSampleBattle(HeadlessHost host)
    {
        Assert.True(ScriptStart.LoadDomain());
        ScriptStart.LaunchObject();
        TableStart.Run();
        Assert.NotNull(BattleScene.Build(1, null));
        host.StepFrames(1);
        return host.Draws.AsSpan().ToArray();
    }

    // The world points of a unit's opaque drawn pixels (its frame's or its figure's parts); texel is a pixel's world height.
    private static List<Vector2> DrawnPixels(NormalControl unit, DrawCommand[] draws, out float texel)
    {
        var world = new Vector2[4];
        var uv = new Vector2[4];
        var renderer = unit.graphic!.Find("renderer")!.SceneObject.GetComponent<SpriteRenderer>()!;
        var parts = draws.Where(d => d.Kind == DrawKind.Sprite && d.LayerName == SortingLayers.Army && Vector3.Distance(d.Origin, renderer.Transform.Position) < 1e-3f).ToList();
        Assert.NotEmpty(parts);
        var opaque = new List<Vector2>();
        texel = 0f;
        foreach (var part in parts)
        {
            var draw = part;
            Assert.NotEqual("missing sprite", draw.Sprite!.Texture.Name);
            QuadGeometry.SpriteCorners(in draw, world, uv);
            texel = MathF.Max(texel, Opaque(draw.Sprite, world, opaque));
        }

        return opaque;
    }

    private static Vector2 Screen2(Camera camera, Vector2 world)
    {
        var p = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }

    private static void AssertOnScreen(Vector2 p, int width, int height) =>
        Assert.True(p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height, $"{p} is off a {width}x{height} screen");

    // Adds the world points of a drawn sprite's opaque pixels, through its quad; returns a pixel's world height.
    private static float Opaque(Sprite sprite, Vector2[] quad, List<Vector2> points)
    {
        var r = sprite.Rect;
        for (var y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
        {
            for (var x = (int)r.X; x < (int)(r.X + r.Width); x++)
            {
                if (sprite.Texture.GetPixel(x, y).A > 0.5f)
                {
                    float a = (x + 0.5f - r.X) / r.Width, b = (y + 0.5f - r.Y) / r.Height;
                    points.Add(quad[0] + (a * (quad[1] - quad[0])) + (b * (quad[3] - quad[0])));
                }
            }
        }

        return (quad[3] - quad[0]).Length() / r.Height;
    }

    // Inside a convex quad given in order: the same side of every edge.
    // Inside the quad, or at most two pixels past one of its edges: a unit stands a little off its cell's middle
    // (its formation place) and its boots are a few pixels wide.
    private static bool Inside(Vector2[] quad, Vector2 p)
    {
        const float Slack = 2f;
        var orientation = 0f;
        for (var i = 0; i < quad.Length; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % quad.Length];
            orientation += (a.X * b.Y) - (b.X * a.Y);
        }

        for (var i = 0; i < quad.Length; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % quad.Length];
            var cross = ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
            if (MathF.Sign(cross) != MathF.Sign(orientation) && MathF.Abs(cross) / Vector2.Distance(a, b) > Slack)
            {
                return false;
            }
        }

        return true;
    }
}
