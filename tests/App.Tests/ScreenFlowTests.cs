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

    [Fact]
    public void StartPlaysTheBattleToItsResultBackReturnsToTheTitleAndStartPlaysAgain()
    {
        using var host = HeadlessHost.Start();
        Screen.SetSize(AppHost.WindowWidth, AppHost.WindowHeight);
        Log.WriteToConsole = false;
        LaunchScene.Build();
        Assert.True(ScriptStart.Run());
        TableStart.Run();
        host.StepFrames(2);

        Click(host, "FirstScreen/StartButton");
        host.StepFrames(2);
        AssertOneBattle();
        Assert.Null(SceneObject.Find("FirstScreen"));

        var frames = 0;
        while (SceneObject.Find("ResultScreen") is null && frames < 30 * 300)
        {
            host.StepFrames(1);
            frames++;
        }

        host.StepFrames(1);
        Assert.NotNull(SceneObject.Find("ResultScreen"));
        Assert.Null(SceneObject.Find("Battle"));
        Assert.Contains(host.Draws, d => d.Kind == DrawKind.Text && d.What == "Battle over");
        Assert.Contains(host.Draws, d => d.Kind == DrawKind.Text && (d.What ?? "").Contains("win", StringComparison.Ordinal));

        Click(host, "ResultScreen/BackButton");
        host.StepFrames(2);
        Assert.NotNull(SceneObject.Find("FirstScreen/StartButton"));
        Assert.Null(SceneObject.Find("ResultScreen"));

        // The first battle left nothing behind: the second is built afresh and fights.
        Click(host, "FirstScreen/StartButton");
        host.StepFrames(2);
        AssertOneBattle();
        host.StepFrames(30 * 15);
        Assert.Contains(SceneObject.FindObjectsOfType(typeof(NormalControl)), c => ((NormalControl)c).fightData is { } data && data.dqxl < data.hpLimit);
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);
    }

    // One battle root, the sample's 40 units all under it.
    private static void AssertOneBattle()
    {
        var root = SceneObject.Find("Battle");
        Assert.NotNull(root);
        var units = SceneObject.FindObjectsOfType(typeof(NormalControl));
        Assert.Equal(40, units.Length);
        Assert.All(units, u => Assert.True(u.Transform.IsChildOf(root.Transform), u.SceneObject.Name + " is not in the battle"));
    }

    private static void Click(HeadlessHost host, string path)
    {
        var target = SceneObject.Find(path) ?? throw new InvalidOperationException(path + " is not on screen");
        var screen = Camera.Main!.WorldToScreenPoint(target.Transform.Position);
        host.Input.Click(new Vector2(screen.X, screen.Y));
        host.StepFrames(1);
    }
}
