using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace Client.Bench;

/// <summary>
/// One engine frame with 500 projectiles in flight and 500 floating cannons standing (every one of them reasons and
/// acts). Goal: under 1 ms for both together, of the 33.3 ms frame budget; 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class ProjectileFrameBenchmark
{
    // A row of its own: slow enough that no flight ends while the benchmark runs.
    private const int SlowBullet = 900;
    private HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        Log.WriteToConsole = false;
        TableBenchData.ServeSampleTables();
        StaticBulletDataPool.Instatnce.bullets.Add(new StaticBulletVo([SlowBullet.ToString(System.Globalization.CultureInfo.InvariantCulture), "slow", "1", "0.0001", "0", "0"]));
        var count = BenchScale.Count(500);
        var target = new SceneObject("target").AddComponent<NormalControl>();
        target.Transform.Position = new Vector3(1e6f, 0f, 0f);
        var shooter = new SceneObject("shooter").AddComponent<NormalControl>();
        var template = SceneObject.CreateTemplate("bullet_" + SlowBullet);
        template.AddComponent<ArrowControl_LineNormal>();
        var graphic = new SceneObject("graphic");
        graphic.Transform.SetParent(template.Transform, false);
        graphic.AddComponent<SpriteRenderer>().SortingLayerName = "FX";
        var front = new SceneObject("front");
        front.Transform.SetParent(graphic.Transform, false);
        front.Transform.LocalPosition = new Vector3(0.2f, 0f, 0f);
        var pool = new PoolMgr(template, new SceneObject("pools").Transform, null, null);
        var args = new object?[7];
        for (var i = 0; i < count; i++)
        {
            var obj = pool.Spawn(new Vector3(0f, i * 0.01f, 0f), Quaternion.Identity);
            args[0] = shooter;
            args[2] = target;
            args[3] = SlowBullet;
            args[4] = pool;
            args[5] = SkillManager.NormalHurtFunc;
            obj.GetComponent<ArrowControl_Base>()!.InitModel(args);
        }

        for (var i = 0; i < count; i++)
        {
            new SceneObject("cannon" + i).AddComponent<FuYouPaoControl>();
        }

        host.StepFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void FrameWithProjectilesAndCannons() => host!.StepFrames(1);
}
