using BenchmarkDotNet.Attributes;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Engine.Core;
using Engine.Headless;

namespace Client.Bench;

/// <summary>
/// One acting pass of the skill manager with 100 running skills and 500 delayed entries, none of them due, beside
/// the 33.3 ms frame budget. Goal: under 0.5 ms and 0 bytes per pass.
/// </summary>
[MemoryDiagnoser]
public class SkillPassBenchmark
{
    // Long enough that no skill ends and no entry falls due while the benchmark runs.
    private const float Forever = 1e6f;

    private HeadlessHost? host;
    private SkillManager skills = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        Log.WriteToConsole = false;
        skills = new SkillManager();
        SkillManager.Instance = skills;
        skills.Init();
        skills.FrameCount = () => frame;
        var command = new AnimatorMgr.CommandInfo { command = "hurt" };
        Action<ISkill, AnimatorMgr.CommandInfo> handle = static (_, _) => { };
        for (var i = 0; i < BenchScale.Count(100); i++)
        {
            var skill = new passvie_Skill(null, null, new SkillDataV2 { skillId = 1000 + i }) { timer = Forever };
            skills.AddUseSkill(skill);
        }

        var owners = skills.curUseSkills;
        for (var i = 0; i < BenchScale.Count(500); i++)
        {
            skills.AddSkillEffect(Forever, owners[i % owners.Count], command, handle);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        skills.Release();
        host?.Dispose();
    }

    [Benchmark]
    public int ActingPass()
    {
        frame += SkillManager.PassEvery;
        skills.Update();
        return skills.curUseSkills.Count + skills.curSkillEffectEntry.Count;
    }
}
