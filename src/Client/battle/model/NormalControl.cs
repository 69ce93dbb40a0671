using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;
using Engine.Rendering;
using Engine.Transforms;

namespace Client.Battle.Model;

/// <summary>
/// The scene component of every fighter: owns the unit's state machine (ticked by its army), its view (facing,
/// sockets, draw order, transparency) and its signals. Main thread only.
/// </summary>
public partial class NormalControl : BaseControl
{
    public const string DeadStateName = nameof(NormalControlStateID.deadState);

    private static readonly string[] StateNames = Enum.GetNames<NormalControlStateID>();

    public AnimatorMgr? animatorMgr;
    public Solider_Meta_Info? solider_Meta_Info;
    public CFX_LayerMgr? layerMgr;
    public Action<object?[]>? attackFunction;
    public Action<NormalControl>? attaskSignal;
    public ArmyControlV2? armyControlV2;
    public FightData? fightData;
    public NormalControl? curEnemy;
    public List<NormalControl> curAttackMeControls = [];
    public Transform? m_graphic;
    public Action<NormalControl>? destroySignal;
    public Action<NormalControl>? reallyDestroySignal;
    public Action? destroySignal_withoutArg;
    public bool isdeadByOther;
    public bool skillOnlyByOther;
    public Transform? _beAttackedPos;
    public float AttackSpeedRate;
    public Vector3 initScale;
    public Action<float>? beHurtSignal;
    public Action<float, float>? OnCurHpChagneSignal;
    public Action? whenBeNoramlAttackYouMiSS;
    public Action<float, float>? addHpSignal;

    public static float[] tempFloatArr = new float[2];

    private Transform? hpChangeSpawnPos;
    private Action? finishHandler;
    private SpriteRenderer? spriteRenderer;
    private Action<float, float>? moveSpeedListener;

    /// <summary>The child "graphic", found on first use.</summary>
    public Transform? graphic => m_graphic ??= Transform.Find("graphic");

    /// <summary>The hit point "renderer/beAttackedPos" under "graphic", found on first use.</summary>
    public Transform? beAttackedPos => _beAttackedPos ??= graphic?.Find("renderer/beAttackedPos");

    /// <summary>Where floating numbers appear: the child "hpChangeSpawnPos" of the root.</summary>
    public Transform? HpChangeSpawnPos => hpChangeSpawnPos ??= Transform.Find("hpChangeSpawnPos");

    /// <summary>True when "graphic" has local euler y exactly 0; writing sets (0, 0, 0) or (0, 180, 0).</summary>
    public bool isFacingRight
    {
        get => graphic is { } g && g.LocalEulerAngles.Y == 0f;
        set
        {
            if (graphic is { } g)
            {
                g.LocalEulerAngles = value ? Vector3.Zero : new Vector3(0f, 180f, 0f);
            }
        }
    }

    /// <summary>The base render order last given by <see cref="UpdateView"/>.</summary>
    public int curBaseRenderOrder => layerMgr is null ? 0 : layerMgr.curSortingOrder;

    // Looked up in the kept name table: parsing the name filled the runtime's enum caches on the first late call.
    public NormalControlStateID curStateID =>
        fsm is not null && Array.IndexOf(StateNames, fsm.curStateName) is >= 0 and var id ? (NormalControlStateID)id : NormalControlStateID.noneState;

    public bool IsInDeadState => fsm is not null && fsm.curStateName == DeadStateName;

    public void SwitchState(NormalControlStateID target)
    {
        if (fsm is null)
        {
            Log.Error(Name + " this.fsm == null ");
            return;
        }

        if (fsm.curStateName == DeadStateName)
        {
            return;
        }

        fsm.SwitchState(StateNames[(int)target]);
    }

    public void SwitchToFinishState() => SwitchState(NormalControlStateID.finishState);

    /// <summary>Direct children of "graphic" whose names start with "normalAttack" + i (a prefix: 1 also matches 10).</summary>
    public List<Transform> GetNormalAttackSockets(int i)
    {
        var result = new List<Transform>();
        GetNormalAttackSockets(i, result);
        return result;
    }

    /// <summary>As <see cref="GetNormalAttackSockets(int)"/>, appended to <paramref name="results"/> (no allocation once warm).</summary>
    public void GetNormalAttackSockets(int i, List<Transform> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        _ = Sockets(SocketPrefix(NormalAttackPrefixes, "normalAttack", i), results);
    }

    public List<Transform> GetSkillSockets(int i)
    {
        var result = new List<Transform>();
        GetSkillSockets(i, result);
        return result;
    }

    /// <summary>As <see cref="GetSkillSockets(int)"/>, appended to <paramref name="results"/>.</summary>
    public void GetSkillSockets(int i, List<Transform> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        _ = Sockets(SocketPrefix(SkillPrefixes, "skill", i), results);
    }

    /// <summary>Base render order: living units from 0, dying ones from -10000, 20 apart by position in the height sort.</summary>
    public void UpdateView(bool isDead, int i)
    {
        var baseOrder = (isDead ? GlobalFightConfig.DeadLimit : GlobalFightConfig.NormalLimit) + (i * GlobalFightConfig.LayerInterval);
        layerMgr?.SetBaseRenderOrder(baseOrder);
    }

    /// <summary>Half transparent while the flag is set (invisibility), opaque otherwise.</summary>
    public virtual void SetAlpha(bool flag, SetAlpha_Source source)
    {
        _ = source;
        spriteRenderer ??= graphic?.Find("renderer")?.SceneObject.GetComponent<SpriteRenderer>();
        if (spriteRenderer is not null)
        {
            var c = spriteRenderer.Color;
            spriteRenderer.Color = new Color(c.R, c.G, c.B, flag ? 0.5f : 1f);
        }
    }

    /// <summary>Shrinks "graphic" away (flag) or back to the scale it had before shrinking.</summary>
    public virtual void SetViewScale(bool flag, float duration)
    {
        _ = duration;
        if (graphic is not { } g)
        {
            return;
        }

        if (flag)
        {
            initScale = g.LocalScale;
            g.LocalScale = Vector3.Zero;
        }
        else
        {
            g.LocalScale = initScale;
        }
    }

    /// <summary>Binds the unit to its stats (the record's owner becomes this unit), then sets up its view.</summary>
    public void Init(ArmyControlV2? army, FightData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        armyControlV2 ??= army;
        fightData = data;
        data.owner = this;
        FollowMoveSpeed(data);
        InitView();
    }

    /// <summary>Follows the move speed of <paramref name="data"/> once, however often it is asked.</summary>
    private void FollowMoveSpeed(FightData data)
    {
        moveSpeedListener ??= OnCurMoveSpeedChanged;
        if (data.GetProp<float>(FightProp.move_speed) is { } speed)
        {
            speed.changeSignal -= moveSpeedListener;
            speed.changeSignal += moveSpeedListener;
        }
    }

    /// <summary>Stops following the move speed (the dead state calls it).</summary>
    public void Clear()
    {
        if (moveSpeedListener is not null && fightData?.GetProp<float>(FightProp.move_speed) is { } speed)
        {
            speed.changeSignal -= moveSpeedListener;
        }
    }

    /// <summary>The move speed changed; the steering follows it.</summary>
    public virtual void OnCurMoveSpeedChanged(float oldValue, float newValue)
    {
        _ = oldValue;
        if (steering is not null)
        {
            steering.maxSpeed = newValue;
        }
    }

    /// <summary>The moment of death: destroySignal with the unit, then destroySignal_withoutArg.</summary>
    public void RaiseDeath()
    {
        Signals.Raise(destroySignal, this, "destroySignal");
        Signals.Raise(destroySignal_withoutArg, "destroySignal_withoutArg");
    }

    /// <summary>The body is gone: its buffs and debuffs end (cause ownerDead), then reallyDestroySignal with the unit.</summary>
    public void RaiseReallyDestroyed()
    {
        // Asked of a running battle only: reading the current session would make a standing one.
        if (BattleSession.Exists)
        {
            BattleSession.Current.Buffs.OwnerGone(this);
            BattleSession.Current.Debuffs.OwnerGone(this);
        }

        Signals.Raise(reallyDestroySignal, this, "reallyDestroySignal");
    }

    /// <summary>State machine (unless one was given), side HP record, and once-only finish handler for the level's end.</summary>
    public virtual void InitView()
    {
        SetUpSteering();
        if (fsm is null)
        {
            MakeFSM();
        }

        if (mDataPool.Instance?.battleBothHpModel is { } totals && fightData is { } data)
        {
            var left = armyControlV2?.armyData is { } armyData ? armyData.sideType == SideType.Left : data.side_Type == SideType.Left;
            totals.AddPlay(left, this, data.hpLimit, data.dqxl);
        }

        // One dispatcher on the level's end for every unit: spawning and dying change a list, not the signal.
        finishHandler ??= SwitchToFinishState;
        BattleSession.Current.LevelEnd.Add(finishHandler);
    }

    /// <summary>The unit's six states from the factory, none first; a map type without states leaves an empty machine.</summary>
    public virtual void MakeFSM() => fsm = FsmMgr.FromStates(FixUtil.NormalControlFactory.SpawnFsmArray(MapType.plain, this));

    /// <summary>Takes the finish handler off the level's end (the dead state calls it).</summary>
    public void RemoveFinishHandler()
    {
        if (finishHandler is not null && BattleSession.Exists)
        {
            BattleSession.Current.LevelEnd.Remove(finishHandler);
        }
    }

    public void mStart() => OnStartFinish();

    public virtual void OnStartFinish()
    {
    }

    public virtual void OnDestroyFinish()
    {
    }

    // A unit that outlives its battle (a closed scene) must not stay on the script's level-end signal.
    protected override void OnDestroy()
    {
        RemoveFinishHandler();
        OnDestroyFinish();
    }

    /// <summary>Ticks the state machine unless dead or paused.</summary>
    public void mUpdate()
    {
        if (fsm?.curState is null || paused || fsm.curStateName == DeadStateName)
        {
            return;
        }

        // A switch made while reasoning acts in the new state in the same tick.
        fsm.Update();
    }

    // Socket names by group, made with the type: a shot per ranged strike must not build a string.
    private static readonly string[] NormalAttackPrefixes = Prefixes("normalAttack");
    private static readonly string[] SkillPrefixes = Prefixes("skill");

    private static string[] Prefixes(string stem)
    {
        var prefixes = new string[10];
        for (var i = 0; i < prefixes.Length; i++)
        {
            prefixes[i] = stem + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return prefixes;
    }

    private static string SocketPrefix(string[] cache, string stem, int i) =>
        (uint)i < (uint)cache.Length ? cache[i] : stem + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether "graphic" has a skill socket of group <paramref name="i"/>, asked without a list.</summary>
    public bool HasSkillSockets(int i) => Sockets(SocketPrefix(SkillPrefixes, "skill", i), null);

    /// <summary>The most sockets any of <paramref name="units"/> can give one launch (every child of its "graphic").</summary>
    internal static int MostSockets(IReadOnlyList<NormalControl> units)
    {
        var most = 0;
        foreach (var unit in units)
        {
            most = Math.Max(most, unit.graphic?.ChildCount ?? 0);
        }

        return most;
    }

    // Appends the sockets to the list; without one, only tells whether there is any.
    private bool Sockets(string prefix, List<Transform>? result)
    {
        if (graphic is not { } g)
        {
            return false;
        }

        var found = false;
        for (var c = 0; c < g.ChildCount; c++)
        {
            var child = g.GetChild(c);
            if (child.SceneObject.Name.StartsWith(prefix, StringComparison.Ordinal))
            {
                if (result is null)
                {
                    return true;
                }

                result.Add(child);
                found = true;
            }
        }

        return found;
    }
}
