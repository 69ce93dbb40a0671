using Client.Battle.Model;
using Client.Foundation;

namespace Client.Battle.Skills;

/// <summary>
/// The skill objects of the kinds most cast, reused from cast to cast: a skill goes back once it has ended and no
/// pending entry holds it, and a cast takes one with every field set afresh (<see cref="ISkill.Recast"/>), its
/// target lists keeping their room. Kinds whose objects outlive their end elsewhere (projectiles in flight, a
/// ship's proxy and summons, a slash still charging) are made new for every cast.
/// </summary>
public sealed partial class SkillManager
{
    private readonly Stack<anim_Skill> animSkills = new();
    private readonly Stack<fangzhu_Skill> fangzhuSkills = new();
    private readonly Stack<passsive_anim_Skill> passiveAnimSkills = new();
    private readonly Stack<passvie_Skill> passiveSkills = new();

    // Ended skills that a pending entry still holds: they go back once it is gone.
    private readonly List<ISkill> retiring = [];

    /// <summary>
    /// At battle load: for every hero, one idle object per active skill of a reused kind, with target lists sized
    /// for every unit of the battle, so that casts neither make objects nor grow lists during the fight.
    /// </summary>
    public void PrepareSkills(IReadOnlyList<NormalControl> units)
    {
        ArgumentNullException.ThrowIfNull(units);
        foreach (var unit in units)
        {
            if (unit is not HeroControl { heroData: { } data } hero)
            {
                continue;
            }

            foreach (var skill in data.skills)
            {
                if (ConfigActiveSkillViewPoolV2.Instance?._dataDic.GetValueOrDefault(skill.viewId) is not { } row
                    || !SkillDataV2.TryName<skill_viewtype>(row.showtype, out var kind))
                {
                    continue;
                }

                switch (kind)
                {
                    case skill_viewtype.anim:
                        animSkills.Push(Sized(new anim_Skill(hero, data, skill, row.showtype_paramters), units.Count));
                        break;
                    case skill_viewtype.fangzhu:
                        fangzhuSkills.Push(Sized(new fangzhu_Skill(hero, data, skill, row.showtype_paramters), units.Count));
                        break;
                }
            }
        }
    }

    private static T Sized<T>(T skill, int units)
        where T : ISkill
    {
        skill.goals.Capacity = units;
        skill.mainTargets.Capacity = units;
        return skill;
    }

    private static T? Reused<T>(Stack<T> pool, BaseControl invoker, PropertyMgr? data, SkillDataV2 curSkill, string? showtype_paramters)
        where T : ISkill
    {
        if (!pool.TryPop(out var skill))
        {
            return null;
        }

        skill.Recast(invoker, data, curSkill, showtype_paramters);
        return skill;
    }

    // After its end: back to its kind's idle objects, or to the retiring ones while a pending entry holds it.
    private void Retire(ISkill skill)
    {
        if (!Reusable(skill))
        {
            return;
        }

        if (HoldsSkill(skill))
        {
            retiring.Add(skill);
            return;
        }

        GiveBack(skill);
    }

    private void GiveBackRetired()
    {
        for (var i = retiring.Count - 1; i >= 0; i--)
        {
            if (!HoldsSkill(retiring[i]))
            {
                var skill = retiring[i];
                retiring.RemoveAt(i);
                GiveBack(skill);
            }
        }
    }

    private void GiveBack(ISkill skill)
    {
        skill.Retire();
        switch (skill)
        {
            case fangzhu_Skill fangzhu:
                fangzhuSkills.Push(fangzhu);
                break;
            case passsive_anim_Skill passiveAnim:
                passiveAnimSkills.Push(passiveAnim);
                break;
            case anim_Skill anim:
                animSkills.Push(anim);
                break;
            case passvie_Skill passive:
                passiveSkills.Push(passive);
                break;
        }
    }

    private static bool Reusable(ISkill skill)
    {
        var type = skill.GetType();
        return type == typeof(anim_Skill) || type == typeof(fangzhu_Skill) || type == typeof(passsive_anim_Skill) || type == typeof(passvie_Skill);
    }

    // Any entry still in the list holds its skill, dead or not: its end runs on the next pass.
    private bool HoldsSkill(ISkill skill)
    {
        foreach (var entry in curSkillEffectEntry)
        {
            if (ReferenceEquals(entry.curSkill, skill))
            {
                return true;
            }
        }

        return false;
    }
}
