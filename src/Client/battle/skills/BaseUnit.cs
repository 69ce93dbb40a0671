using System.Globalization;
using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;
using Engine.Timing;

namespace Client.Battle.Skills;

/// <summary>
/// A timed buff or debuff on one fighting unit, ticked by its manager. Lifecycle: construction, <see cref="BeforeUse"/>,
/// ticks and effects (and any number of cancels), then one <see cref="AfterUse"/>. Main thread only.
/// </summary>
/// <remarks>
/// How to add a buff or debuff kind: derive from <see cref="BuffUnit"/> or <see cref="DeBuffUnit"/> as
/// <c>Buff_NNNN_Unit</c>, give its state as fields, read its record's parameters through <c>BuffKinds.P</c> (a short
/// list reads 0) or set <see cref="ParamterCount"/> to refuse a list too short, and override <see cref="OnEffect"/>
/// (or <see cref="Update"/>, <see cref="BeforeUse"/>, <see cref="AfterUse"/>, calling the base). Then map its id to it
/// in <c>BuffKinds.New</c> and bound by <c>Bind</c>; ids without a kind stay plain units. End a unit with <see cref="Cancel"/>, never by
/// removing it: its manager drops finished units after its walk.
/// </remarks>
public abstract class BaseUnit
{
    public NormalControl? owner;
    public FightData? fightData;
    // Room for a view row's trigger effects, so a start in the fight grows no list.
    public List<Buff_Or_DeBuffEffect> effects = new(4);
    public float startTime;
    public bool paused;
    public bool isFinish;
    public FinishCause finishCause;

    /// <summary>A unit on no owner (tests and the manager's stand-ins).</summary>
    protected BaseUnit()
    {
    }

    /// <summary>
    /// Binds the owner. The battle's managers end the owner's listed units with <see cref="FinishCause.ownerDead"/>
    /// when its body is gone: a handler per unit on the owner's signal grew it on every add, stayed for the whole
    /// battle and would have reached the object long after it served another owner.
    /// </summary>
    protected void Attach(NormalControl owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        this.owner = owner;
        fightData = owner.fightData;
    }

    /// <summary>The buff or debuff id.</summary>
    public abstract int id { get; }

    /// <summary>The parameters p0, p1, ... of the unit's record.</summary>
    public abstract float[] Paramters { get; }

    public bool IsFinish => isFinish;

    /// <summary>How many parameters the kind reads; a shorter list refuses the add before anything is set up.</summary>
    public virtual int ParamterCount => 0;

    /// <summary>
    /// False (with one log line naming the id and owner) when the parameter list is too short for the kind or a
    /// parameter it reads is not a number.
    /// </summary>
    public virtual bool CanStart()
    {
        var p = Paramters;
        var need = ParamterCount;
        if (p.Length < need)
        {
            return Refuse("needs " + need.ToString(CultureInfo.InvariantCulture) + " parameters, has " + p.Length.ToString(CultureInfo.InvariantCulture));
        }

        for (var i = 0; i < need; i++)
        {
            if (!float.IsFinite(p[i]))
            {
                return Refuse("parameter " + i.ToString(CultureInfo.InvariantCulture) + " is not a number");
            }
        }

        return true;
    }

    /// <summary>One log line naming the kind, id and owner; always false.</summary>
    protected bool Refuse(string why)
    {
        Log.Error((this is DeBuffUnit ? "debuff " : "buff ") + id.ToString(CultureInfo.InvariantCulture) + " on " + OwnerName + " " + why + "; not added");
        return false;
    }

    /// <summary>
    /// The start: trigger effects, and the unit hears the battle (see <see cref="HearsBattle"/>).
    /// </summary>
    public virtual void BeforeUse()
    {
        HearsBattle = true;
        foreach (var name in HasTriggerFx())
        {
            if (CreateTriggerFx(name) is { } effect)
            {
                effects.Add(effect);
            }
        }
    }

    /// <summary>One tick: the lifetime counts down unless paused; below 0 the unit ends with <see cref="FinishCause.timeOut"/>.</summary>
    public virtual void Update()
    {
        if (paused)
        {
            return;
        }

        startTime -= Time.DeltaTime;
        if (startTime < 0f)
        {
            Cancel(FinishCause.timeOut);
        }
    }

    /// <summary>The end: kept effects gone, then the disappear effect unless the level or the owner ended.</summary>
    public virtual void AfterUse()
    {
        for (var i = effects.Count - 1; i >= 0; i--)
        {
            if (!effects[i].isDead)
            {
                // The unit lets go of the effect here, so the effect manager may show another with its record.
                effects[i].NotKept();
                effects[i].Cancel(ISkillEffect.DeadCause.force);
            }
        }

        effects.Clear();
        if (finishCause == FinishCause.gameOver)
        {
            return;
        }

        var disappear = HasDisappearFx();
        if (disappear.Length > 0 && finishCause != FinishCause.ownerDead)
        {
            CreateTriggerFx(disappear)?.NotKept();
        }
    }

    /// <summary>
    /// Whether the manager may give the object to a later add once the unit has ended and left its list. False for
    /// kinds whose handlers or timers outlive the end (they still act on the object afterwards).
    /// </summary>
    protected internal virtual bool Reusable => true;

    /// <summary>The id the object was made for by <c>BuffKinds</c> (its class is that id's kind); -1 for one made elsewhere.</summary>
    internal int KindId { get; set; } = -1;

    /// <summary>
    /// Every field back to what a new object of the kind holds, before the object serves another add. A kind with
    /// fields of its own overrides this and calls the base.
    /// </summary>
    protected internal virtual void Reset()
    {
        owner = null;
        fightData = null;
        effects.Clear();
        startTime = 0f;
        paused = false;
        isFinish = false;
        finishCause = default;
        HearsBattle = false;
    }

    public virtual void PauseGame() => paused = true;

    public virtual void ResumeGame() => paused = false;

    /// <summary>The unit acts; the base shows the act effect of its view row.</summary>
    public virtual void OnEffect() => ShowActEffect();

    /// <summary>Shows the act effect of the view row once (not kept).</summary>
    protected void ShowActEffect()
    {
        BuffTrace.Current?.Act(this);
        var name = HasEffectFx();
        if (name.Length > 0)
        {
            CreateTriggerFx(name)?.NotKept();
        }
    }

    /// <summary>Creates one status effect by name (none when its row is missing).</summary>
    public abstract Buff_Or_DeBuffEffect? CreateTriggerFx(string name);

    /// <summary>Marks the unit ended; its manager removes it on the next update. The last cause stands.</summary>
    public virtual void Cancel(FinishCause cause)
    {
        isFinish = true;
        finishCause = cause;
    }

    /// <summary>The level-end handler.</summary>
    public void SwitchToFinishState() => Cancel(FinishCause.gameOver);

    /// <summary>
    /// Whether the manager passes the level's end and the battle's pause and resume on to the unit while it is in the
    /// list: set by the base start, so a kind whose start does not call it hears neither.
    /// </summary>
    internal bool HearsBattle { get; private set; }

    /// <summary>Trigger effects of the view row: template 1 the first name, template 2 every name, else none.</summary>
    public ReadOnlySpan<string> HasTriggerFx()
    {
        var row = ViewRow();
        return row?.template switch
        {
            1 => row.FxNames[..1],
            2 => row.FxNames,
            _ => [],
        };
    }

    /// <summary>The act effect: the first name for template 3, else empty.</summary>
    public string HasEffectFx() => ViewRow() is { template: 3 } row ? FxName(row, 0) : string.Empty;

    /// <summary>The disappear effect: the second name for template 1, else empty.</summary>
    public string HasDisappearFx() => ViewRow() is { template: 1 } row ? FxName(row, 1) : string.Empty;

    protected string OwnerName => owner is null || EngineObject.IsNone(owner) ? "none" : owner.Name;

    private cfg_buff_view? ViewRow() => ConfigBuffViewPoolV2.Instance?.GetDataById(id);

    private static string FxName(cfg_buff_view row, int index)
    {
        var names = row.FxNames;
        return index < names.Length ? names[index] : string.Empty;
    }
}
