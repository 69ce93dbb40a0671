/*
 * Starts the script directly, without the update services, and clicks through its screens by scene
 * path. Each click is projected through the main camera and followed by stepped frames, since
 * screens change only as frames run. The helpers check the frame's draw list for text and buttons
 * that are off screen or covered, and the scene for exactly one battle. The script domain is
 * static and is dropped after each case.
 */
using System.Numerics;
using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace App.Tests;

/// <summary>A player's clicks through the script's screens, headless with scripted input: title, battle, result, title.</summary>
public sealed class ScreenFlowTests : IDisposable
{
    public void Dispose() => ScriptRuntimeManager.appdomain = null;

    // At 16:9 and at 4:3; the title and the result keep their text and buttons on screen and uncovered.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    public void StartPlaysTheBattleToItsResultBackReturnsToTheTitleAndStartPlaysAgain(int width, int height)
    {
        using var host = HeadlessHost.Start();
        Screen.SetSize(width, height);
        Log.WriteToConsole = false;
        LaunchScene.Build();
        Assert.True(ScriptStart.Run());
        LaunchScene.Clear();
        TableStart.Run();
        host.StepFrames(2);
        AssertTextAndButtonsUncovered(host);

        Click(host, "FirstScreen/StartButton");
        host.StepFrames(2);
        AssertOneBattle();
        Assert.Null(SceneObject.Find("FirstScreen"));

        var frames = 0;
        // At most 9000 frames: a battle that never ends leaves the loop and fails at the check
        // below instead of hanging the run.
        while (SceneObject.Find("ResultScreen") is null && frames < 30 * 300)
        {
            host.StepFrames(1);
            frames++;
        }

        // The screen was just found in the scene; one more frame lets it be drawn before the draw
        // list is read.
        host.StepFrames(1);
        Assert.NotNull(SceneObject.Find("ResultScreen"));
        Assert.Null(SceneObject.Find("Battle"));
        Assert.Contains(host.Draws, d => d.Kind == DrawKind.Text && d.What == "Battle over");
        Assert.Contains(host.Draws, d => d.Kind == DrawKind.Text && (d.What ?? "").Contains("win", StringComparison.Ordinal));
        Assert.Contains(host.Draws, d => d.Kind == DrawKind.Text && (d.What ?? "").StartsWith("Battle time: ", StringComparison.Ordinal));
        Assert.Contains(host.Draws, d => d.Kind == DrawKind.Text && (d.What ?? "").StartsWith("Survivors: attackers ", StringComparison.Ordinal));
        AssertTextAndButtonsUncovered(host);

        Click(host, "ResultScreen/BackButton");
        host.StepFrames(2);
        Assert.NotNull(SceneObject.Find("FirstScreen/StartButton"));
        Assert.Null(SceneObject.Find("ResultScreen"));

        // The first battle left nothing behind: the second is built afresh and fights.
        Click(host, "FirstScreen/StartButton");
        host.StepFrames(2);
        AssertOneBattle();
        host.StepFrames(30 * 15);
        // After 450 frames at least one unit must have dqxl below its hpLimit; units without
        // fightData are passed over by the pattern.
        Assert.Contains(SceneObject.FindObjectsOfType(typeof(NormalControl)), c => ((NormalControl)c).fightData is { } data && data.dqxl < data.hpLimit);
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);
    }

    // Every line of text and every button lies inside the screen, and nothing drawn after it (in front) covers it
    // but its own button face; the panel and the backdrop are behind.
    private static void AssertTextAndButtonsUncovered(HeadlessHost host)
    {
        var camera = Camera.Main!;
        var draws = host.Draws.AsSpan().ToArray();
        var world = new Vector2[4];
        var uv = new Vector2[4];
        var checkedItems = 0;
        for (var i = 0; i < draws.Length; i++)
        {
            // A button's face is recognised by its object name ending in "Button", so a button
            // named otherwise goes unchecked.
            var isButton = draws[i].Kind == DrawKind.Sprite && draws[i].ObjectName.EndsWith("Button", StringComparison.Ordinal);
            if (draws[i].Kind != DrawKind.Text && !isButton)
            {
                continue;
            }

            checkedItems++;
            // Only the draw's position is tested against the screen, not the full extent of the
            // text or button.
            var at = camera.WorldToScreenPoint(draws[i].Position);
            Assert.True(at.X > 0f && at.X < Screen.Width && at.Y > 0f && at.Y < Screen.Height, $"{draws[i]} is off screen at {at}");
            // The draw list runs from back to front, so only entries after this one can cover it.
            for (var j = i + 1; j < draws.Length; j++)
            {
                var later = draws[j];
                if (later.Kind != DrawKind.Sprite || later.ObjectName is "Text" || later.ObjectName.EndsWith("Button", StringComparison.Ordinal))
                {
                    continue;
                }

                QuadGeometry.SpriteCorners(in later, world, uv);
                // The smallest and largest corner values give an upright box whatever order the
                // corners come in. For a rotated sprite the box is larger than the sprite, so the
                // check errs towards reporting a cover.
                var min = Vector2.Min(Vector2.Min(world[0], world[1]), Vector2.Min(world[2], world[3]));
                var max = Vector2.Max(Vector2.Max(world[0], world[1]), Vector2.Max(world[2], world[3]));
                var p = new Vector2(draws[i].Position.X, draws[i].Position.Y);
                // Strict comparisons: a point exactly on the box's edge does not count as covered.
                Assert.False(p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y, $"{later} covers {draws[i]}");
            }
        }

        // Without a minimum, a blank screen would pass with nothing checked.
        Assert.True(checkedItems >= 4, checkedItems + " texts and buttons");
    }

    // One battle root, the sample's 40 units all under it.
    private static void AssertOneBattle()
    {
        var root = SceneObject.Find("Battle");
        Assert.NotNull(root);
        var units = SceneObject.FindObjectsOfType(typeof(NormalControl));
        Assert.Equal(40, units.Length);
        // A unit left over from an earlier battle would sit outside this root, or push the count
        // above 40.
        Assert.All(units, u => Assert.True(u.Transform.IsChildOf(root.Transform), u.SceneObject.Name + " is not in the battle"));
    }

    private static void Click(HeadlessHost host, string path)
    {
        var target = SceneObject.Find(path) ?? throw new InvalidOperationException(path + " is not on screen");
        // Aims at the projected position of the target itself, so the clickable area has to
        // include that point.
        var screen = Camera.Main!.WorldToScreenPoint(target.Transform.Position);
        host.Input.Click(new Vector2(screen.X, screen.Y));
        host.StepFrames(1);
    }
}
