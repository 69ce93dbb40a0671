using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;

namespace Client.Battle.Skills;

/// <summary>A passive applied when the hero enters the battle: its buffs and debuffs go on at the next pass; the skill lives 10 s of the skill timer.</summary>
public class passvie_Skill : ISkill
{
    /// <summary>How long the skill object lives (the buffs keep their own durations).</summary>
    public const float LiveTime = 10f;

    public float timer;

    // The buff and debuff commands of the record they were made for: made again only for another record.
    private readonly List<AnimatorMgr.CommandInfo> built = [];
    private SkillDataV2? builtFor;

    public passvie_Skill(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData)
        : base(invoker, invokerFightData, curSkillData)
    {
    }

    internal override void Recast(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData, string? showtype_paramters)
    {
        base.Recast(invoker, invokerFightData, curSkillData, showtype_paramters);
        timer = 0f;
    }

    public override void beforeUse()
    {
        if (Debugger.Enabled)
        {
            Debugger.Log(FixTool.GetArrStringToString([SkillManager.Who(invoker), " 开始使用 passvie_Skill 技能 ", SkillName]));
        }

        FreshSkillGoals();
        if (goals.Count == 0)
        {
            if (Debugger.Enabled)
            {
                Debugger.Log(" THIS ?  一般范围筛选的最终对象 怎么会是 => " + goals.Count);
            }

            Cancel(FinishCause.noTarget);
            return;
        }

        var list = Commands(curSkillData!);
        if (curSkillData!.skillEffects is { Count: > 0 })
        {
            timer = LiveTime;
        }

        if (list.Count > 0)
        {
            InvokeSkillCommand(list);
        }
        else
        {
            if (Debugger.Enabled)
            {
                Debugger.Log(" THIS ?  commands.Count  => " + list.Count);
            }

            Cancel(FinishCause.noTarget);
        }
    }

    private List<AnimatorMgr.CommandInfo> Commands(SkillDataV2 data)
    {
        if (ReferenceEquals(builtFor, data))
        {
            return built;
        }

        // New records for a new skill: pending entries of the old one keep theirs.
        builtFor = data;
        built.Clear();
        foreach (var effect in data.skillEffects ?? [])
        {
            switch (effect.effectParamters)
            {
                case SkillBuffEffectParamters buff:
                    built.Add(new AnimatorMgr.CommandInfo { command = nameof(EffectTypeV2.add_buff), content = [((int)buff.buffType).ToString(System.Globalization.CultureInfo.InvariantCulture)] });
                    break;
                case SkillDebuffEffectParamters debuff:
                    built.Add(new AnimatorMgr.CommandInfo { command = nameof(EffectTypeV2.add_debuff), content = [((int)debuff.deBuffType).ToString(System.Globalization.CultureInfo.InvariantCulture)] });
                    break;
                default:
                    Debugger.Log(" .................. this ?> " + effect.effectType);
                    break;
            }
        }

        return built;
    }

    public override void onUse()
    {
        timer -= SkillManager.PassStep;
        if (timer < 0f)
        {
            Cancel(FinishCause.normal);
        }
    }
}
