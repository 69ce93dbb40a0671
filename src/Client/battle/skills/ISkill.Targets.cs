using Client.Battle.Model;
using Client.Foundation;

namespace Client.Battle.Skills;

/// <summary>
/// Target choice, three steps: the candidates (side and filter), the main target (target type), then, for area
/// skills, the units within the grid area around the main target. Done at the start and again before each effect.
/// </summary>
public partial class ISkill
{
    /// <summary>Fills <see cref="mainTargets"/> from the caster's current side; not_ok when nobody is a candidate.</summary>
    public Result InitFilter()
    {
        mainTargets.Clear();
        var data = curSkillData;
        if (data is null || invokerFightData?.GetProp<SideType>(BaseFightProp.side_Type) is not { } sideProp)
        {
            return Result.not_ok;
        }

        var side = sideProp.Value;
        switch (data.skillSideType)
        {
            case SkillSideType.selfSide:
            case SkillSideType.enemySide:
                var own = data.skillSideType == SkillSideType.selfSide;
                if (data.skillFilterType == SkillFilterType.soul)
                {
                    SkillManager.AddSideHeros(side, own, mainTargets);
                }
                else if (data.skillFilterType == SkillFilterType.none)
                {
                    SkillManager.AddSideUnits(side, own, mainTargets);
                }

                break;
            default:
                if (Debugger.Enabled)
                {
                    Debugger.Log(" this !  curSkill.skillSideType " + data.skillSideType);
                }

                break;
        }

        return mainTargets.Count == 0 ? Result.not_ok : Result.ok_hasUnits;
    }

    /// <summary>The choice when the skill starts: main target, its position and the goals; the skill finishes when any step finds nobody.</summary>
    public void FreshSkillGoals()
    {
        goals.Clear();
        if (InitFilter() == Result.not_ok)
        {
            Debugger.Log(" Result.not_ok ");
            Cancel(FinishCause.noTarget);
            return;
        }

        var list = SkillManager.ReHeroMainSkillTarget(invoker, curSkillData!, mainTargets);
        if (list.Count == 0)
        {
            Debugger.Log(" THIS ?  一般范围筛选的最终对象 怎么没有 ");
            Cancel(FinishCause.noTarget);
            return;
        }

        mainGoal = list[0];
        mainPos = mainGoal.Transform.Position;
        FillGoals(list);
        if (curSkillData!.isArenaSelect && goals.Count == 0)
        {
            if (Debugger.Enabled)
            {
                Debugger.Log(" THIS ?  一般范围筛选的最终对象 怎么会是 => " + goals.Count);
            }

            Cancel(FinishCause.noTarget);
        }

        SkillManager.Instance.TraceGoals(this, "targets");
    }

    /// <summary>The choice again before an effect; without candidates the previous goals stay.</summary>
    public void GetSkillGoals()
    {
        if (InitFilter() == Result.not_ok)
        {
            Debugger.Log(" Result.not_ok ");
            return;
        }

        List<BaseControl>? list = null;
        if (!curSkillData!.isArenaSelect)
        {
            list = SkillManager.ReHeroMainSkillTarget(invoker, curSkillData, mainTargets);
        }
        else if (mainGoal is { } goal && !Engine.Core.EngineObject.IsNone(goal))
        {
            mainPos = goal.Transform.Position;
        }

        goals.Clear();
        FillGoals(list);
    }

    // Without an area: the units of the main-target list; with one: the area around the main target.
    private void FillGoals(List<BaseControl>? list)
    {
        if (!curSkillData!.isArenaSelect)
        {
            foreach (var c in list!)
            {
                if (c is NormalControl unit)
                {
                    goals.Add(unit);
                }
            }

            return;
        }

        SkillManager.ReHeroSkillTarget(curSkillData, mainTargets, mainGoal as NormalControl, mainPos, goals);
    }
}
