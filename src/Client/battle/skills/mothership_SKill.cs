using System.Globalization;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Skills;

/// <summary>
/// A ship skill cast at a point through the ship's proxy: the cooldown starts and the morale is paid at the cast, the
/// view row's commands hit the chosen units, its effects and shakes play even when nothing was hit. The skill lasts
/// until its last hurt hit (10 s without one); the proxy goes once the skill and its scheduled commands are done.
/// </summary>
public class mothership_SKill : ISkill
{
    /// <summary>The length of a ship skill without a hurt command.</summary>
    public const float DefaultLength = 10f;

    /// <summary>Kills above this play the same kill sound.</summary>
    public const int MaxKillSound = 8;

    public cfg_shipskill_view? vo;
    public float timer;

    private bool ended;

    public mothership_SKill(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData, cfg_shipskill_view? vo)
        : base(invoker, invokerFightData, curSkillData)
    {
        this.vo = vo;
    }

    public MotherShipProxyControl? Proxy => invoker is MotherShipProxyControl proxy && !EngineObject.IsNone(proxy) ? proxy : null;

    public override void beforeUse()
    {
        SkillManager.Instance.AddSkillCd(invoker, curSkillData!);
        if (invokerFightData is MotherShipData ship && curSkillData is MotherShipSkillDataV2 record)
        {
            ship.curMorale -= record.moralUse;
        }

        mainGoal = invoker;
        FreshSkillGoals();
        var all = AnimatorMgr.event_ParseAnimationSystemCommand(vo?.paramters);
        if (Proxy is { } proxy)
        {
            proxy.killNum = 0;
        }

        if (goals.Count > 0)
        {
            var effects = Pick(all, presentation: false);
            InvokeSkillCommand(effects);
            timer = DefaultLength;
            foreach (var command in effects)
            {
                if (command.command == nameof(EffectTypeV2.hurt) && SkillManager.ReadSeries(command, out var first, out var count, out var step))
                {
                    timer = first + ((count - 1) * step);
                }
            }
        }
        else
        {
            Debugger.Log(" THIS ?  一般范围筛选的最终对象 怎么会是 =>  0 ");
            Cancel(FinishCause.noTarget);
        }

        if (invokerFightData is MotherShipData { sideType: SideType.Right } enemyShip)
        {
            HeroSkill.ShowEnemySkillBanner(enemyShip.shipName, enemyShip.shipId, curSkillData!.skillName, true);
        }

        InvokeSkillCommand(Pick(all, presentation: true));
    }

    public override void onUse()
    {
        timer -= SkillManager.PassStep;
        if (timer < 0f)
        {
            Cancel(FinishCause.normal);
        }
    }

    public override void afterUse()
    {
        base.afterUse();
        ended = true;
        if (Proxy is not { } proxy)
        {
            return;
        }

        var kills = Math.Min(proxy.killNum, MaxKillSound);
        Debugger.Log("kills : " + kills);
        if (kills > 0)
        {
            Debugger.Log("p_music kills:" + kills.ToString(CultureInfo.InvariantCulture));
            proxy.killNum = 0;
        }

        ReleaseProxyWhenIdle();
    }

    /// <summary>Removes the proxy once the skill has ended and none of its scheduled commands is pending.</summary>
    public void ReleaseProxyWhenIdle()
    {
        if (ended && Proxy is { } proxy && !SkillManager.Instance.HasPendingEntries(this))
        {
            EngineObject.Destroy(proxy.SceneObject);
        }
    }

    private static List<AnimatorMgr.CommandInfo> Pick(List<AnimatorMgr.CommandInfo> all, bool presentation)
    {
        var list = new List<AnimatorMgr.CommandInfo>();
        foreach (var command in all)
        {
            if ((command.command == FixNotiConst.tsfx || command.command == FixNotiConst.zp) == presentation)
            {
                list.Add(command);
            }
        }

        return list;
    }
}
