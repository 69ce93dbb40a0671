using System.Numerics;
using Client.Battle.Model;
using Engine.Core;
using Engine.Messaging;

namespace Client.Battle.Skills;

/// <summary>
/// Rebirth: when its hero dies, the army waits; 3 seconds later the act effect plays where the hero fell, and when
/// that effect ends a new hero with p0 of its HP limit stands there and the army searches again.
/// </summary>
public class Buff_2023_Unit : BuffUnit
{
    public const float RebornDelay = 3f;

    public ArmyControlV2? army;
    public HeroData? newData;
    public Vector3 initPos;

    private Action? reBornFx;
    private Action<ISkillEffect>? rebornHero;

    public override int ParamterCount => 1;

    /// <summary>The scheduler of the delay (the engine's by default).</summary>
    public TimerScheduler Scheduler { get; set; } = TimerScheduler.Default;

    /// <summary>The dead hero's state calls this; it shows no act effect here.</summary>
    public override void OnEffect()
    {
        if (owner is not { } unit || unit.fightData is not HeroData data || unit.armyControlV2 is not { } own)
        {
            return;
        }

        army = own;
        newData = data.CopyOne(buff.paramters[0]);
        initPos = unit.Transform.Position;
        own.SwitchState(ArmyStateID.idle);
        own.isReborningHero = true;
        reBornFx ??= ReBornFx;
        Scheduler.Once(RebornDelay, reBornFx);
    }

    /// <summary>The rebirth effect at the place of death; the hero comes back when it ends (at once without one).</summary>
    public void ReBornFx()
    {
        var name = HasEffectFx();
        if (name.Length == 0)
        {
            RebornHero(null);
            return;
        }

        var effect = SkillEffectMgr.Instance._CreateSimpleSkillEffect(SkillEffectMgr.BuffFolder, name, initPos);
        rebornHero ??= RebornHero;
        effect.destroySignal = rebornHero;
    }

    /// <summary>The rebirth effect ended: the new hero stands where the old one fell.</summary>
    public void RebornHero(ISkillEffect? effect)
    {
        if (effect is not null)
        {
            effect.destroySignal = null;
        }

        if (army is not { } own || EngineObject.IsNone(own) || newData is not { } data)
        {
            army = null;
            return;
        }

        var hero = own.SpawnHeroControl(data.heroId, data.side_Type == SideType.Left);
        hero.Transform.Position = initPos;
        hero.Init(own, data);
        data.owner = hero;
        hero.reBornSign = true;
        hero.mStart();
        own.SwitchState(ArmyStateID.searchEnemyArmy);
        own.isReborningHero = false;
    }

    // The rebirth runs on after the unit ends with its hero.
    protected internal override bool Reusable => false;
}
