using System.Globalization;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Skills;

/// <summary>
/// A ship skill cast at a point through the ship's proxy: the cooldown starts and the morale is paid at the cast, the
/// view row's commands hit the chosen units, its effects and shakes play even when nothing was hit. The skill lasts
/// until its last hurt hit (10 s without one); the proxy is parked once the skill and its scheduled commands are done,
/// and cast through again by the object's next cast.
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

    // The proxy this object casts through, cast after cast: placed at each cast, parked (inactive) once idle.
    private MotherShipProxyControl? ownProxy;

    // The view row's commands split into the hits and the looks, redone only when the row's parsed list changes.
    private readonly List<AnimatorMgr.CommandInfo> effectCommands = [];
    private readonly List<AnimatorMgr.CommandInfo> presentationCommands = [];
    private List<AnimatorMgr.CommandInfo>? splitFrom;

    private static readonly List<AnimatorMgr.CommandInfo> NoCommands = [];

    public mothership_SKill(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData, cfg_shipskill_view? vo)
        : base(invoker, invokerFightData, curSkillData)
    {
        this.vo = vo;
    }

    public MotherShipProxyControl? Proxy => invoker is MotherShipProxyControl proxy && !EngineObject.IsNone(proxy) ? proxy : null;

    internal override void Recast(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData, string? showtype_paramters)
    {
        base.Recast(invoker, invokerFightData, curSkillData, showtype_paramters);
        timer = 0f;
        ended = false;
    }

    internal override void Retire()
    {
        base.Retire();
        ParkProxy();
    }

    /// <summary>
    /// The proxy for a cast at <paramref name="at"/> under <paramref name="ship"/>, as a new one would be: this object's
    /// own when it still exists (moved to the ship and point, its kills cleared), else a new one.
    /// </summary>
    internal MotherShipProxyControl PlaceProxy(MotherShipControl ship, System.Numerics.Vector3 at)
    {
        if (ownProxy is null || EngineObject.IsNone(ownProxy))
        {
            // Under the ship, so a battle that closes takes every proxy with it.
            ownProxy = new SceneObject("MotherShipProxyControl").AddComponent<MotherShipProxyControl>();
        }

        var t = ownProxy.Transform;
        if (!ReferenceEquals(t.Parent, ship.Transform))
        {
            t.SetParent(ship.Transform, false);
        }

        t.Position = at;
        ownProxy.shipControl = ship;
        ownProxy.killNum = 0;
        ownProxy.paused = false;
        ownProxy.SceneObject.SetActive(true);
        return ownProxy;
    }

    /// <summary>Takes the proxy out of the battle until the next cast (it hears no battle event while parked).</summary>
    internal void ParkProxy()
    {
        if (ownProxy is not null && !EngineObject.IsNone(ownProxy))
        {
            ownProxy.SceneObject.SetActive(false);
        }
    }

    public override void beforeUse()
    {
        SkillManager.Instance.AddSkillCd(invoker, curSkillData!);
        if (invokerFightData is MotherShipData ship && curSkillData is MotherShipSkillDataV2 record)
        {
            ship.curMorale -= record.moralUse;
        }

        mainGoal = invoker;
        FreshSkillGoals();
        SplitCommands(string.IsNullOrEmpty(vo?.paramters) ? NoCommands : AnimatorMgr.ParseCached(vo.paramters));
        if (Proxy is { } proxy)
        {
            proxy.killNum = 0;
        }

        if (goals.Count > 0)
        {
            var effects = effectCommands;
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

        InvokeSkillCommand(presentationCommands);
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
        if (DebugManager.StaticDebugEnable)
        {
            Debugger.Log("kills : " + kills);
        }

        if (kills > 0)
        {
            if (DebugManager.StaticDebugEnable)
            {
                Debugger.Log("p_music kills:" + kills.ToString(CultureInfo.InvariantCulture));
            }

            proxy.killNum = 0;
        }

        ReleaseProxyWhenIdle();
    }

    /// <summary>Takes the proxy out of the battle once the skill has ended and none of its scheduled commands is pending.</summary>
    public void ReleaseProxyWhenIdle()
    {
        if (ended && Proxy is not null && !SkillManager.Instance.HasPendingEntries(this))
        {
            ParkProxy();
        }
    }

    // The hits (everything but effects and shakes) and the looks, in the row's order.
    private void SplitCommands(List<AnimatorMgr.CommandInfo> all)
    {
        if (ReferenceEquals(splitFrom, all))
        {
            return;
        }

        splitFrom = all;
        effectCommands.Clear();
        presentationCommands.Clear();
        foreach (var command in all)
        {
            (command.command == FixNotiConst.tsfx || command.command == FixNotiConst.zp ? presentationCommands : effectCommands).Add(command);
        }
    }
}
