using System.Globalization;
using Client.Battle.Behaviour;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;
using Engine.Timing;
using Engine.Transforms;

namespace Client.Battle.Model;

/// <summary>
/// A floating cannon of a hero: shown after its creation delay, it fires one projectile at its owner's current enemy
/// an attack delay after each of the owner's strikes (a strike while it is attacking starts nothing), and is
/// destroyed when its life is over, its owner dies or the fight ends. Main thread only.
/// </summary>
public sealed class FuYouPaoControl : SummonControl
{
    /// <summary>The hit function of every cannon shot.</summary>
    public static readonly Func<object?[], object?[]> hitFunc = SkillManager.NormalHurtFunc;

    public int bulledId;
    public HeroControl? owner;
    public HeroData? fightData;
    public FuYouPaoAnimatorMgr? animator;
    public CFX_LayerMgr? layerMgr;
    public float create_timer;
    public bool hasCreate;
    public float atkInterval;
    public float live_timer = float.MaxValue;
    public float curAtkInterval;
    public bool hasAtk;
    public Transform? socket;

    private Action<NormalControl>? onNormalAttack;
    private Action<NormalControl>? onOwnerDead;
    private ClipCompleteHandler? completeDelegate;
    private HeroControl? subscribedTo;

    /// <summary>
    /// Arms the cannon for <paramref name="owner"/>: its bullet is the row's <c>prop</c>, its life the effect's
    /// <c>liveTime</c>, shown after <paramref name="interval"/> s, shooting <paramref name="atkInterval"/> s after each
    /// owner strike. A <c>prop</c> that is not a whole number is one error line and the cannon is removed.
    /// </summary>
    public void InitModel(HeroControl owner, int index, zhaohuan vo, SkillFuYouPaoParamters parameters, float interval, float atkInterval)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(vo);
        ArgumentNullException.ThrowIfNull(parameters);
        _ = index;
        if (!int.TryParse(vo.prop, NumberStyles.Integer, CultureInfo.InvariantCulture, out var bullet))
        {
            Log.Error("floating cannon row " + vo.id.ToString(CultureInfo.InvariantCulture) + ": prop \"" + vo.prop + "\" is not a bullet id; no cannon");
            Destroy(SceneObject);
            return;
        }

        bulledId = bullet;
        this.owner = owner;
        fightData = owner.heroData;
        layerMgr?.SetBaseRenderLayer(SortingLayerName.FX);
        Subscribe(owner);
        live_timer = parameters.liveTime;
        socket = Transform.Find("graphic/socket");
        Transform.Find("graphic/renderer")?.SceneObject.SetActive(false);
        create_timer = interval;
        hasCreate = false;
        this.atkInterval = atkInterval;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Unsubscribe();
    }

    /// <summary>An owner strike: the attack delay starts (nothing while already attacking).</summary>
    public void OnNormalAttack(NormalControl owner) => SwitchState(SummonState.atteckGoal);

    public void OnOwnerDead(NormalControl owner) => SwitchState(SummonState.dead);

    /// <summary>One projectile at the owner's current enemy; skipped when the owner has none or it is gone.</summary>
    public void NormalAttack()
    {
        if (IsNone(owner) || fightData is null || IsNone(owner.curEnemy) || socket is null)
        {
            return;
        }

        FixUtil.FightSceneLogic.ShotBullet(bulledId, owner, fightData, socket, owner.curEnemy, null, hitFunc);
    }

    /// <summary>The attack clip ended: back to standing.</summary>
    public void CompleteDelegate(object? state, int trackIndex, int loopCount) => SwitchState(SummonState.none);

    public override void Resean()
    {
        var dt = Time.DeltaTime;
        create_timer -= dt;
        if (create_timer > 0f)
        {
            return;
        }

        if (!hasCreate)
        {
            Transform.Find("graphic/renderer")?.SceneObject.SetActive(true);
            hasCreate = true;
            OnBeforenone();
        }

        live_timer -= dt;
        if (live_timer < 0f)
        {
            SwitchState(SummonState.dead);
        }
    }

    public override void OnBeforenone() => animator?.SetAnimationClip(AnimationClipNameEnum.stand, null, null);

    public override void OnBeforeatteckGoal()
    {
        curAtkInterval = atkInterval;
        hasAtk = false;
    }

    public override void OnatteckGoal()
    {
        curAtkInterval -= Time.DeltaTime;
        if (curAtkInterval > 0f || hasAtk)
        {
            return;
        }

        hasAtk = true;
        Debugger.Log(Name + " 当前浮游炮攻击时间点为 " + Time.TimeSinceStart.ToString(CultureInfo.InvariantCulture));
        if (animator is null)
        {
            // Nothing to play the attack on: the shot goes at once and the cannon stands again.
            NormalAttack();
            SwitchState(SummonState.none);
            return;
        }

        animator.fuYouPao = this;
        animator.SetAnimationClip(AnimationClipNameEnum.normalAttack, completeDelegate ??= CompleteDelegate, null);
    }

    /// <summary>Gone for good: off the owner's signals at once (the object itself goes at the end of the frame).</summary>
    public override void OnBeforedead()
    {
        Debugger.Log(" OnBeforedead  ");
        Unsubscribe();
        Destroy(SceneObject);
    }

    private void Subscribe(HeroControl hero)
    {
        Unsubscribe();
        onNormalAttack ??= OnNormalAttack;
        onOwnerDead ??= OnOwnerDead;
        hero.attaskSignal += onNormalAttack;
        hero.destroySignal += onOwnerDead;
        subscribedTo = hero;
    }

    private void Unsubscribe()
    {
        if (subscribedTo is { } hero)
        {
            hero.attaskSignal -= onNormalAttack;
            hero.destroySignal -= onOwnerDead;
            subscribedTo = null;
        }
    }
}
