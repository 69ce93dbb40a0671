using System.Globalization;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Engine.Core;
using Engine.Timing;

namespace Client.Battle.Skills;

/// <summary>
/// The running state of a battle's skills: the skills being played, the delayed command entries and the cooldowns.
/// The pass runs on every third frame from <see cref="Init"/> and advances every timer by <see cref="PassTimeStep"/>
/// (one frame's time), in the order cooldowns, entries, skills, each list walked from its end. A handler that
/// throws is logged and the rest of the pass still runs.
/// </summary>
public sealed partial class SkillManager
{
    /// <summary>What one acting pass adds to every skill timer: one frame's time (the tables' seconds are in this timer).</summary>
    public const float PassTimeStep = 1f / 30f;

    /// <summary>A pass acts on every this many frames, counted from the battle's <see cref="Init"/>.</summary>
    public const int PassEvery = 3;

    // The frame of the last Init: the acting frames are counted from it, so that the same seed plays the same
    // battle however many frames the launch and the title took before it.
    private int passFrom;

    public List<ISkill> curUseSkills = [];
    public List<BaseSkillEffect> curSkillEffectEntry = [];
    public List<SkillCDEntry> curSkillCDEntrys = [];

    /// <summary>The frame counter the pass reads; the engine's by default, a fake one in tests.</summary>
    public Func<int> FrameCount { get; set; } = static () => Time.FrameCount;

    /// <summary>Where the skill trace goes (casts, commands, targets, cooldowns); none writes nothing and builds no text.</summary>
    public Action<string>? Trace { get; set; }

    /// <summary>The time step of the current pass: one frame's time, stopped while the game clock is stopped.</summary>
    public static float PassStep => PassTimeStep * Time.TimeScale;

    /// <summary>Starts a battle with three empty lists (with the room reserved at load); whatever they held is dropped without ending it.</summary>
    public void Init()
    {
        curUseSkills = new(useRoom);
        curSkillEffectEntry = new(entryRoom);
        curSkillCDEntrys = new(cdRoom);
        retiring.Clear();
        passFrom = FrameCount();
    }

    /// <summary>One pass on acting frames (cooldowns, then delayed entries, then skills); nothing on the others.</summary>
    public void Update()
    {
        if ((FrameCount() - passFrom) % PassEvery != 0)
        {
            return;
        }

        FreshSkillCd();
        FreshSkillEffect();
        UpdateSkillLogic();
        GiveBackRetired();
    }

    /// <summary>Ends every pending entry (last to first) and forgets the last main targets; the skills and cooldowns stay until the next <see cref="Init"/>.</summary>
    public void Release()
    {
        mainGoal.Clear();
        StopListeningToPause();
        var entries = curSkillEffectEntry;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (i >= entries.Count)
            {
                continue;
            }

            var entry = entries[i];
            entries.RemoveAt(i);
            try
            {
                entry.OnEnd();
            }
            catch (Exception e)
            {
                Log.Exception(e, "skill pass: entry end");
            }

            GiveBack(entry);
        }
    }

    /// <summary>Starts the skill's cooldown of its <c>triggerCd</c> seconds.</summary>
    public void AddSkillCd(BaseControl? selfHero, SkillDataV2 curSkill)
    {
        ArgumentNullException.ThrowIfNull(curSkill);
        StartCd(selfHero, curSkill, curSkill.triggerCd, "cooldown");
    }

    /// <summary>Starts the entry cooldown (<c>jinChangCd</c>) that holds an attack-triggered skill back at battle start.</summary>
    public void AddSkillJinChangCd(BaseControl? selfHero, HeroSkillDataV2 curSkill)
    {
        ArgumentNullException.ThrowIfNull(curSkill);
        StartCd(selfHero, curSkill, curSkill.jinChangCd, "entry cooldown");
    }

    /// <summary>Schedules one command: its handler runs on the first pass at which <paramref name="delay"/> has run out.</summary>
    public void AddSkillEffect(float delay, ISkill curSkill, AnimatorMgr.CommandInfo command, Action<ISkill, AnimatorMgr.CommandInfo> handle)
    {
        var entry = TakeEntry(delay, curSkill, command, handle);
        entry.OnStart();
        curSkillEffectEntry.Add(entry);
    }

    /// <summary>Appends a cast skill (after its <c>beforeUse</c>).</summary>
    public void AddUseSkill(ISkill skill) => curUseSkills.Add(skill);

    /// <summary>One trace line about a skill, built only when a trace is attached.</summary>
    public void TraceLine(ISkill skill, string text)
    {
        if (Trace is not { } trace)
        {
            return;
        }

        ArgumentNullException.ThrowIfNull(skill);
        trace(Stamp() + " " + Who(skill.invoker) + " " + skill.SkillName + ": " + text);
    }

    /// <summary>The skill's current goals as one trace line.</summary>
    public void TraceGoals(ISkill skill, string what)
    {
        if (Trace is null)
        {
            return;
        }

        ArgumentNullException.ThrowIfNull(skill);
        var names = new List<string>(skill.goals.Count);
        foreach (var goal in skill.goals)
        {
            names.Add(Who(goal));
        }

        TraceLine(skill, what + " [" + string.Join(", ", names) + "]");
    }

    private void StartCd(BaseControl? owner, SkillDataV2 data, float cd, string what)
    {
        var entry = TakeCd(owner, data, cd);
        entry.OnStart();
        curSkillCDEntrys.Add(entry);
        if (Trace is not null)
        {
            Trace(Stamp() + " " + Who(owner) + " " + (data.skillName ?? data.skillId.ToString(CultureInfo.InvariantCulture)) + ": " + what + " " + cd.ToString("0.##", CultureInfo.InvariantCulture) + " s");
        }
    }

    private void FreshSkillCd()
    {
        var list = curSkillCDEntrys;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count)
            {
                continue;
            }

            var entry = list[i];
            if (entry.curLeft > 0f)
            {
                try
                {
                    entry.OnUpdate();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "skill pass: cooldown");
                }
                continue;
            }

            list.RemoveAt(i);
            try
            {
                entry.OnEnd();
            }
            catch (Exception e)
            {
                Log.Exception(e, "skill pass: cooldown end");
            }
            if (Trace is not null)
            {
                Trace(Stamp() + " " + Who(entry.owner) + " " + (entry.skillData?.skillName ?? "?") + ": cooldown over");
            }

            GiveBack(entry);
        }
    }

    private void FreshSkillEffect()
    {
        var list = curSkillEffectEntry;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count)
            {
                continue;
            }

            var entry = list[i];
            if (entry.isDead)
            {
                list.RemoveAt(i);
                try
                {
                    entry.OnEnd();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "skill pass: entry end");
                }

                GiveBack(entry);
            }
            else
            {
                try
                {
                    entry.OnUpdate();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "skill pass: entry");
                }
            }
        }
    }

    private void UpdateSkillLogic()
    {
        var list = curUseSkills;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count)
            {
                continue;
            }

            var skill = list[i];
            if (skill.IsFinish)
            {
                list.RemoveAt(i);
                try
                {
                    skill.afterUse();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "skill pass: skill end");
                }

                Retire(skill);
            }
            else
            {
                try
                {
                    skill.onUse();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "skill pass: skill");
                }
            }
        }
    }

    private string Stamp() => "f" + FrameCount().ToString(CultureInfo.InvariantCulture);

    internal static string Who(BaseControl? unit) => unit is null ? "none" : EngineObject.IsNone(unit) ? "gone" : unit.Name;
}
