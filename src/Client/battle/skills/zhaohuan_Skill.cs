using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;

namespace Client.Battle.Skills;

/// <summary>
/// A ship's summon skill: at the cast the cooldown starts, the morale is paid and the view row's commands run, and
/// the summon command among them starts <see cref="zhaoHuanMgr"/>, which brings the army in unit by unit. The skill
/// ends once the manager is done (or at once when its commands started none) and then lets the army fight.
/// </summary>
public partial class zhaohuan_Skill : mothership_SKill
{
    /// <summary>The summon in progress, or none.</summary>
    public ZhaoHuanMgr? zhaoHuanMgr;

    // The manager of this object's last summon, set up afresh by the next one (it holds nothing once finished).
    private ZhaoHuanMgr? spareMgr;

    public zhaohuan_Skill(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData, cfg_shipskill_view? vo)
        : base(invoker, invokerFightData, curSkillData, vo)
    {
    }

    internal override void Recast(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData, string? showtype_paramters)
    {
        base.Recast(invoker, invokerFightData, curSkillData, showtype_paramters);
        zhaoHuanMgr = null;
    }

    public override void beforeUse()
    {
        Debugger.Log(" zhaohuan_Skill  beforeUse ");
        SkillManager.Instance.AddSkillCd(invoker, curSkillData!);
        if (invokerFightData is MotherShipData ship && curSkillData is MotherShipSkillDataV2 record)
        {
            ship.curMorale -= record.moralUse;
        }

        zhaoHuanMgr = null;
        InvokeSkillCommand(AnimatorMgr.event_ParseAnimationSystemCommand(vo?.paramters));
    }

    /// <summary>Ends the skill once the summon is over; a skill whose commands started no summon ends at once.</summary>
    public override void onUse()
    {
        if (zhaoHuanMgr is null || zhaoHuanMgr.isDead)
        {
            Cancel(FinishCause.normal);
        }
    }

    public override void afterUse()
    {
        base.afterUse();
        zhaoHuanMgr?.OnFinish();
    }

    /// <summary>The hand-over from a summon command with its table row: the manager is made and started.</summary>
    public virtual void StartSummon(zhaohuan row, SideType side)
    {
        ArgumentNullException.ThrowIfNull(row);
        var at = invoker?.Transform.Position ?? default;
        if (spareMgr is null || ReferenceEquals(zhaoHuanMgr, spareMgr))
        {
            // The first summon of this object, or a second one in the same cast: the one in progress keeps its manager.
            zhaoHuanMgr = new ZhaoHuanMgr(this, at, side, row);
            spareMgr ??= zhaoHuanMgr;
        }
        else
        {
            spareMgr.Setup(this, at, side, row);
            zhaoHuanMgr = spareMgr;
        }

        zhaoHuanMgr.OnStart();
    }
}
