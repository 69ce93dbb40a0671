using System.Globalization;
using System.Numerics;
using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Skills;

/// <summary>
/// Casting: the kind is made from the view row, started (<c>beforeUse</c>) and appended to the running skills. A
/// row that is missing or names no kind gives a <see cref="NoneSkill"/> (logged with the skill and the caster), so a
/// caster waiting on the skill's end is never left waiting.
/// </summary>
public sealed partial class SkillManager
{
    /// <summary>A hero's active skill, of the kind its view row's "showtype" names.</summary>
    public ISkill HeroUseActiveSkill(HeroControl selfHero, HeroSkillDataV2 curSkill)
    {
        ArgumentNullException.ThrowIfNull(selfHero);
        ArgumentNullException.ThrowIfNull(curSkill);
        var data = selfHero.fightData;
        ISkill skill;
        if (ConfigActiveSkillViewPoolV2.Instance?._dataDic.GetValueOrDefault(curSkill.viewId) is not { } row)
        {
            Log.Error("skill " + curSkill.skillId.ToString(CultureInfo.InvariantCulture) + " of " + Who(selfHero) + " has no view row " + curSkill.viewId.ToString(CultureInfo.InvariantCulture));
            skill = None(selfHero, data, curSkill);
        }
        else if (!SkillDataV2.TryName<skill_viewtype>(row.showtype, out var kind))
        {
            Debugger.Log(" this  ............ " + row.showtype + "没写");
            Log.Error("skill " + curSkill.skillId.ToString(CultureInfo.InvariantCulture) + " of " + Who(selfHero) + ": view type \"" + row.showtype + "\" has no kind");
            skill = None(selfHero, data, curSkill);
        }
        else
        {
            var p = row.showtype_paramters;
            skill = kind switch
            {
                skill_viewtype.anim => (ISkill?)Reused<anim_Skill>(selfHero, data, curSkill, p),
                skill_viewtype.anim_bullet => Reused<anim_bullet_Skill>(selfHero, data, curSkill, p),
                skill_viewtype.anim_lizipao => Reused<anim_lizipao_Skill>(selfHero, data, curSkill, p),
                skill_viewtype.wudi_zhan => Reused<wudi_zhan_Skill>(selfHero, data, curSkill, p),
                _ => Reused<fangzhu_Skill>(selfHero, data, curSkill, p),
            } ?? MakeHeroSkill(kind, selfHero, data, curSkill, p);
        }

        return Start(skill, selfHero, curSkill);
    }

    /// <summary>The hero's battle-start animated passive.</summary>
    public ISkill HeroUsePassiveAnimSkill(HeroControl selfHero, HeroSkillDataV2 curSkill)
    {
        ArgumentNullException.ThrowIfNull(selfHero);
        ArgumentNullException.ThrowIfNull(curSkill);
        return Start(Reused<passsive_anim_Skill>(selfHero, selfHero.fightData, curSkill, string.Empty) ?? new passsive_anim_Skill(selfHero, selfHero.fightData, curSkill), selfHero, curSkill);
    }

    /// <summary>One of the hero's battle-start passives.</summary>
    public ISkill HeroUsePassiveSkill(HeroControl selfHero, HeroSkillDataV2 curSkill)
    {
        ArgumentNullException.ThrowIfNull(selfHero);
        ArgumentNullException.ThrowIfNull(curSkill);
        return Start(Reused<passvie_Skill>(selfHero, selfHero.fightData, curSkill, null) ?? new passvie_Skill(selfHero, selfHero.fightData, curSkill), selfHero, curSkill);
    }

    /// <summary>A ship skill at a point: the kind of its view row, cast through the skill object's proxy placed at the point.</summary>
    public ISkill MotherShipUseSkill(MotherShipControl ship, MotherShipSkillDataV2 curSkill, Vector3 usePos)
    {
        ArgumentNullException.ThrowIfNull(ship);
        ArgumentNullException.ThrowIfNull(curSkill);
        var data = ship.motherShipData;

        // Checked before the proxy exists, so a bad row leaves nothing behind.
        if (ConfigShipSkillViewPoolV2.Instance?.GetDataByID(curSkill.viewId) is not { } row)
        {
            Log.Error("ship skill " + curSkill.skillId.ToString(CultureInfo.InvariantCulture) + " of " + Who(ship) + " has no view row " + curSkill.viewId.ToString(CultureInfo.InvariantCulture));
            return Start(None(ship, data, curSkill), ship, curSkill);
        }

        if (!SkillDataV2.TryName<shipSkill_view>(row.type, out var kind))
        {
            Debugger.Log(" this ? !!!! " + row.type);
            Log.Error("ship skill " + curSkill.skillId.ToString(CultureInfo.InvariantCulture) + " of " + Who(ship) + ": view type \"" + row.type + "\" has no kind");
            return Start(None(ship, data, curSkill), ship, curSkill);
        }

        var skill = (kind == shipSkill_view.zhaohuan ? Reused<zhaohuan_Skill>(null, data, curSkill, null) : Reused<mothership_SKill>(null, data, curSkill, null))
            ?? MakeShipSkill(kind, data, curSkill, row);
        skill.vo = row;
        var proxy = skill.PlaceProxy(ship, usePos);
        return Start(skill, proxy, curSkill);
    }

    private NoneSkill None(BaseControl invoker, PropertyMgr? data, SkillDataV2 curSkill) => Reused<NoneSkill>(invoker, data, curSkill, null) ?? new NoneSkill(invoker, data, curSkill);

    private ISkill Start(ISkill skill, BaseControl invoker, SkillDataV2 curSkill)
    {
        skill.invoker = invoker;
        skill.curSkillData = curSkill;
        if (Trace is not null)
        {
            var at = invoker.Transform.Position;
            TraceLine(skill, "cast " + skill.GetType().Name + " (" + curSkill.skillId.ToString(CultureInfo.InvariantCulture) + ") at ("
                + at.X.ToString("0.00", CultureInfo.InvariantCulture) + ", " + at.Y.ToString("0.00", CultureInfo.InvariantCulture) + ")");
        }

        try
        {
            skill.beforeUse();
        }
        catch (Exception e)
        {
            Log.Exception(e, "skill start " + skill.SkillName);
            skill.Cancel(ISkill.FinishCause.force);
        }

        AddUseSkill(skill);
        return skill;
    }
}
