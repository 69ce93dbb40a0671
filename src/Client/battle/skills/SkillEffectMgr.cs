using System.Globalization;
using System.Numerics;
using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Skills;

/// <summary>
/// The battle's skill effects: made by the factories, ticked once a frame (last to first), released on the tick that
/// finds them dead. Effects are timed records for now; placing and drawing their templates comes with the effects'
/// own views. A factory whose row or unit is missing logs and returns none.
/// </summary>
public sealed class SkillEffectMgr
{
    public const string SkillFolder = "FXV2/Skill";
    public const string MotherShipSkillFolder = "FXV2/MotherShipSkill";
    public const string BuffFolder = "FXV2/buff";
    public const string DeBuffFolder = "FXV2/DeBuff";

    public List<ISkillEffect> effects = [];

    private static readonly string[] TemplateFolders = [SkillFolder, MotherShipSkillFolder, BuffFolder, DeBuffFolder];
    private readonly Dictionary<(string Folder, string Name), SceneObject> templates = [];

    // Idle copies by template: an effect takes one instead of copying the template's tree on every show.
    private readonly Dictionary<SceneObject, Stack<SceneObject>> idleCopies = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> idleSet = new(ReferenceEqualityComparer.Instance);
    private SceneObject? poolRoot;

    // One holder per template under the pool: the copy taken is then the last child of its holder, so a tick that
    // takes hundreds of copies does not walk every idle copy of every template each time.
    private readonly Dictionary<SceneObject, SceneObject> holders = new(ReferenceEqualityComparer.Instance);

    // Released effects that nobody kept, by exact kind, for the next ones shown.
    private readonly Dictionary<Type, Stack<ISkillEffect>> idleRecords = [];

    // The alternating rows' parsed parameters, by row.
    private readonly Dictionary<cfg_buff_fx, (bool Front, float[] Time)> phases = new(ReferenceEqualityComparer.Instance);
    private PauseListener? pauseListener;

    /// <summary>The current battle's effect manager.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static SkillEffectMgr Instance
    {
        get => BattleSession.Current.Effects;
        set
        {
            // A manager that is replaced stops hearing the battle's pause.
            var session = BattleSession.Current;
            if (!ReferenceEquals(session.Effects, value))
            {
                session.Effects.StopListeningToPause();
            }

            session.Effects = value ?? new SkillEffectMgr();
        }
    }

    /// <summary>Starts with an empty list; effects still in the old one are dropped unreleased.</summary>
    public void Init() => effects = [];

    /// <summary>
    /// Loads the battle's effect templates at battle load and copies each once into its idle copies, so that the
    /// first cast of an effect neither reads and decodes its template nor compiles the copying of its parts inside a
    /// frame. The status effects the battle's skills can show get as many idle copies (and records) as the larger
    /// side has units, since one cast may show one on every unit of a side.
    /// </summary>
    public void PreloadTemplates(IReadOnlyList<NormalControl>? units = null)
    {
        var statusCopies = StatusCopies(units);
        var made = 0;
        var statusRecords = 0;
        foreach (var folder in TemplateFolders)
        {
            var status = folder is BuffFolder or DeBuffFolder;
            foreach (var template in HotResources.LoadAll<SceneObject>(folder))
            {
                if (!templates.TryAdd((folder, template.Name), template))
                {
                    continue;
                }

                var copies = status && statusCopies.TryGetValue(template.Name, out var n) ? n : 1;
                for (var i = 0; i < copies; i++)
                {
                    ReturnCopy(template, EngineObject.Instantiate(template));
                }

                made += copies;
                if (status && copies > 1)
                {
                    statusRecords = Math.Max(statusRecords, copies);
                }
            }
        }

        // As many status records and list places as a side-wide status effect needs at once.
        effects.Capacity = Math.Max(effects.Capacity, made);
        if (statusRecords > 0)
        {
            ReserveRecords<Buff_Or_DeBuffEffect>(statusRecords);
        }

        // The alternating status effects read their row's phases now and get their own records.
        var alternating = 0;
        foreach (var (name, copies) in statusCopies)
        {
            if (FxRow(name) is { type: 2 } row && Phases(row).Time.Length > 0)
            {
                alternating += copies;
            }
        }

        if (alternating > 0)
        {
            ReserveRecords<Buff_1034_Effect>(alternating);
        }

        // A status effect hangs under its unit: room there for each one the battle can show, twice (one fading out
        // while the next one shows).
        foreach (var unit in units ?? [])
        {
            unit.Transform.ReserveChildren(unit.Transform.ChildCount + (2 * statusCopies.Count));
        }
    }

    /// <summary>Makes idle records of <typeparamref name="T"/> until <paramref name="count"/> wait (at battle load), for the effects casts show and forget.</summary>
    internal void ReserveRecords<T>(int count)
        where T : ISkillEffect, new()
    {
        if (!idleRecords.TryGetValue(typeof(T), out var idle))
        {
            // Records made when the idle ones run out come back to the stack too.
            idle = new Stack<ISkillEffect>(2 * count);
            idleRecords.Add(typeof(T), idle);
        }

        while (idle.Count < count)
        {
            idle.Push(new T());
        }
    }

    /// <summary>Idle area records as <see cref="ReserveRecords{T}"/> makes them, each goal list with room for <paramref name="goals"/> units.</summary>
    internal void ReserveAreaRecords(int count, int goals)
    {
        ReserveRecords<SkillAreanEffectV2>(count);
        foreach (var record in idleRecords[typeof(SkillAreanEffectV2)])
        {
            var area = (SkillAreanEffectV2)record;
            area.goals.Capacity = Math.Max(area.goals.Capacity, goals);
        }
    }

    // The status-effect names of every buff and debuff the units' skills add, each with the larger side's count.
    private static Dictionary<string, int> StatusCopies(IReadOnlyList<NormalControl>? units)
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        if (units is null || units.Count == 0)
        {
            return names;
        }

        var left = 0;
        foreach (var unit in units)
        {
            if (unit.fightData?.side_Type == SideType.Left)
            {
                left++;
            }
        }

        var side = Math.Max(left, units.Count - left);
        foreach (var unit in units)
        {
            if (unit is HeroControl { heroData.skills: { } skills })
            {
                foreach (var skill in skills)
                {
                    foreach (var effect in skill.skillEffects ?? [])
                    {
                        if (effect.effectParamters is SkillBuffEffectParamters or SkillDebuffEffectParamters
                            && ConfigBuffViewPoolV2.Instance?.GetDataById(((IEffectRecord)effect.effectParamters).EffectId) is { fx_list: { Length: > 0 } list })
                        {
                            foreach (var name in list.Split('|'))
                            {
                                names[name] = side;
                            }
                        }
                    }
                }
            }
        }

        return names;
    }

    /// <summary>
    /// The template <paramref name="name"/> in <paramref name="folder"/>, kept once loaded; none when missing (asked
    /// again next time, so a miss logs as it did). A kept template that was unloaded is loaded again.
    /// </summary>
    public SceneObject? Template(string folder, string name)
    {
        if (templates.TryGetValue((folder, name), out var template) && !EngineObject.IsNone(template))
        {
            return template;
        }

        template = HotResources.Load<SceneObject>(folder + "/" + name);
        if (template is not null)
        {
            templates[(folder, name)] = template;
        }

        return template;
    }

    /// <summary>An idle copy of <paramref name="template"/> made active again, or a new copy when none is idle.</summary>
    public SceneObject TakeCopy(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (idleCopies.TryGetValue(template, out var idle))
        {
            while (idle.TryPop(out var copy))
            {
                idleSet.Remove(copy);
                if (!EngineObject.IsNone(copy))
                {
                    copy.SetActive(template.ActiveSelf);
                    return copy;
                }
            }
        }

        return EngineObject.Instantiate(template);
    }

    /// <summary>
    /// Takes a released copy back as the template made it: inactive under the pool, with the template's local places,
    /// part activity, draw orders and layers, its particles cleared and its playback speed back to 1. A copy already
    /// idle is refused; one whose tree no longer matches the template is destroyed.
    /// </summary>
    public void ReturnCopy(SceneObject template, SceneObject copy)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(copy);
        if (EngineObject.IsNone(copy) || EngineObject.IsNone(template))
        {
            return;
        }

        if (!idleCopies.TryGetValue(template, out var idle))
        {
            idle = new Stack<SceneObject>();
            idleCopies.Add(template, idle);
        }

        if (idleSet.Contains(copy))
        {
            Log.Error("effect copy " + copy.Name + " given back twice");
            return;
        }

        copy.SetActive(false);
        if (!PutBack(template.Transform, copy.Transform))
        {
            // A copy whose tree was changed cannot be put back as made.
            EngineObject.Destroy(copy);
            return;
        }

        if (poolRoot is null || EngineObject.IsNone(poolRoot))
        {
            poolRoot = new SceneObject("SkillEffectPool");
            holders.Clear();
        }

        if (!holders.TryGetValue(template, out var holder) || EngineObject.IsNone(holder))
        {
            holder = new SceneObject(template.Name);
            holder.Transform.SetParent(poolRoot.Transform, false);
            holders[template] = holder;
        }

        copy.Transform.SetParent(holder.Transform, false);
        copy.GetComponent<Presentation.FxComponent>()?.ResumeGame();
        idle.Push(copy);
        idleSet.Add(copy);
    }

    // Walks the template and its copy side by side: local place, activity of the parts, draw order and layer of each
    // renderer as the template has them, particles gone. False when the trees differ.
    private static bool PutBack(Engine.Transforms.Transform from, Engine.Transforms.Transform to)
    {
        if (from.ChildCount != to.ChildCount)
        {
            return false;
        }

        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        if (from.SceneObject.GetComponent<Engine.Rendering.Renderer>() is { } made && to.SceneObject.GetComponent<Engine.Rendering.Renderer>() is { } used)
        {
            used.SortingOrder = made.SortingOrder;
            used.SortingLayerName = made.SortingLayerName;
            if (used is Engine.Rendering.ParticleSystem system)
            {
                system.Stop(clear: true);
            }
        }

        for (var i = 0; i < from.ChildCount; i++)
        {
            var child = to.GetChild(i);
            child.SceneObject.SetActive(from.GetChild(i).SceneObject.ActiveSelf);
            if (!PutBack(from.GetChild(i), child))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Ticks every effect, last to first, releasing each one found dead.</summary>
    public void Update()
    {
        for (var i = effects.Count - 1; i >= 0; i--)
        {
            if (i >= effects.Count)
            {
                continue;
            }

            var effect = effects[i];
            try
            {
                effect.Update();
            }
            catch (Exception e)
            {
                Log.Exception(e, "skill effect " + effect.fxName);
            }

            if (effect.isDead)
            {
                DestroyEffect(effect, i);
            }
        }
    }

    /// <summary>Pauses every effect shown now (the battle's "pause").</summary>
    public void PauseEffects()
    {
        for (var i = 0; i < effects.Count; i++)
        {
            effects[i].PauseGame();
        }
    }

    /// <summary>Resumes every effect shown now (the battle's "resume").</summary>
    public void ResumeEffects()
    {
        for (var i = 0; i < effects.Count; i++)
        {
            effects[i].ResumeGame();
        }
    }

    /// <summary>
    /// Hears "pause" and "resume" once for all its effects: an effect listening by itself grew and shrank the
    /// messenger's lists with every effect shown and released.
    /// </summary>
    private void ListenToPause() => (pauseListener ??= new PauseListener(PauseEffects, ResumeEffects)).Listen();

    /// <summary>Ends and releases every effect, destroys the idle copies, and stops hearing the pause.</summary>
    public void Release()
    {
        StopListeningToPause();
        for (var i = effects.Count - 1; i >= 0; i--)
        {
            if (i < effects.Count)
            {
                effects[i].isDead = true;
                DestroyEffect(effects[i], i);
            }
        }

        idleCopies.Clear();
        idleSet.Clear();
        holders.Clear();
        idleRecords.Clear();
        phases.Clear();
        if (poolRoot is not null && !EngineObject.IsNone(poolRoot))
        {
            EngineObject.Destroy(poolRoot);
        }

        poolRoot = null;
    }

    public void DestroyEffect(ISkillEffect effect, int index)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effects.RemoveAt(index);
        effect.OnRelease();
        var kind = effect.GetType();
        if (effect.Unheld && (kind == typeof(Buff_Or_DeBuffEffect) || kind == typeof(Buff_1034_Effect) || kind == typeof(SimepleSkillEffect) || kind == typeof(SkillSingleEffect) || kind == typeof(SkillAreanEffectV2) || kind == typeof(SkillLiZiPaoEffect)))
        {
            if (!idleRecords.TryGetValue(kind, out var idle))
            {
                idle = new Stack<ISkillEffect>();
                idleRecords.Add(kind, idle);
            }

            idle.Push(effect);
        }
    }

    public SimepleSkillEffect _CreateSimpleSkillEffect(string prePath, string name, Vector3 pos)
    {
        var effect = Record<SimepleSkillEffect>();
        (effect.prePath, effect.fxName, effect.pos) = (prePath, name, pos);
        return Add(effect);
    }

    /// <summary>An effect at a point, from the ship-skill folder for a ship's skill, else the skill folder.</summary>
    public SimepleSkillEffect CreateSimpleSkillFx(ISkill skill, string name, Vector3 pos)
    {
        ArgumentNullException.ThrowIfNull(skill);
        return Traced(skill, _CreateSimpleSkillEffect(FolderOf(skill), name, pos));
    }

    public SkillSingleEffect _CreateSingleEffect(Vector3 pos, string prePath, string name, NormalControl owner, bool isGround)
    {
        var effect = Record<SkillSingleEffect>();
        (effect.pos, effect.prePath, effect.fxName, effect.owner, effect.isGround) = (pos, prePath, name, owner, isGround);
        return Add(effect);
    }

    /// <summary>The single effect of that row on the skill's main target; none without one.</summary>
    public SkillSingleEffect? CreateSingleEffect(ISkill skill, int id)
    {
        ArgumentNullException.ThrowIfNull(skill);
        if (ConfigSingleFxPoolV2.Instance?.GetDataByID(id) is not { } row || skill.mainGoal is not NormalControl goal || EngineObject.IsNone(goal))
        {
            return Missing<SkillSingleEffect>(skill, "single", id);
        }

        return Traced(skill, _CreateSingleEffect(goal.Transform.Position, SkillFolder, row.name, goal, false));
    }

    /// <summary>One single effect of that row on each of the skill's goals.</summary>
    public void CreateAllSingleEffect(ISkill skill, int id)
    {
        ArgumentNullException.ThrowIfNull(skill);
        if (ConfigAllSingleFxPoolV2.Instance?.GetDataByID(id) is not { } row)
        {
            Missing<SkillSingleEffect>(skill, "all_single", id);
            return;
        }

        foreach (var goal in skill.goals)
        {
            if (!EngineObject.IsNone(goal))
            {
                Traced(skill, _CreateSingleEffect(goal.Transform.Position, MotherShipSkillFolder, row.name, goal, row.isGround == "1")).NotKept();
            }
        }
    }

    public SkillAreanEffectV2 _CreateSkillAreanEffectV2(Vector3 pos, bool isFacingRight, string prePath, string name, bool isGround, bool isArenaJudge, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return isArenaJudge
            ? AreaEffect(pos, isFacingRight, prePath, name, isGround, true, (float)args[0]!, (float)args[1]!, null)
            : AreaEffect(pos, isFacingRight, prePath, name, isGround, false, 0f, 0f, args.Length > 0 ? args[0] as List<NormalControl> : null);
    }

    // The area effect without an argument array: sized when judged by rectangle, else over a copy of the goals.
    private SkillAreanEffectV2 AreaEffect(Vector3 pos, bool isFacingRight, string prePath, string name, bool isGround, bool isArenaJudge, float width, float height, List<NormalControl>? goals)
    {
        var effect = Record<SkillAreanEffectV2>();
        (effect.pos, effect.isFacingRight, effect.prePath, effect.fxName, effect.isGround, effect.isArenaJudge) = (pos, isFacingRight, prePath, name, isGround, isArenaJudge);
        if (isArenaJudge)
        {
            (effect.width, effect.height) = (width, height);
        }
        else if (goals is not null)
        {
            effect.goals.AddRange(goals);
        }

        return Add(effect);
    }

    /// <summary>The area effect of that row at the main target, sized by the skill's area; none (logged) without two sizes.</summary>
    public SkillAreanEffectV2? CreateAreanFx(ISkill skill, int id)
    {
        ArgumentNullException.ThrowIfNull(skill);
        if (ConfigAreanFxPoolV2.Instance?.GetDataByID(id) is not { } row || skill.mainGoal is null || skill.curSkillData is not { } data)
        {
            return Missing<SkillAreanEffectV2>(skill, "arena", id);
        }

        if (data.arenaArgs.Count < 2)
        {
            Log.Error(" 根据策划需求此处 范围特效" + row.name + "需要有范围参数 然而范围参数填了吗? skill " + data.skillId);
            return null;
        }

        var w = data.arenaArgs[0] * GlobalFightConfig.MapConfig.CELLSIZE_WIDTH;
        var h = data.arenaArgs[1] * GlobalFightConfig.MapConfig.CELLSIZE_BEVEL_HEIGHT * MathF.Sin(GlobalFightConfig.MapConfig.ANGLE * 0.017453292f);
        var at = EngineObject.IsNone(skill.mainGoal) ? skill.mainPos : skill.mainGoal.Transform.Position;
        return Traced(skill, AreaEffect(at, true, FolderOf(skill), row.name, row.isGoround == "1", true, w, h, null));
    }

    /// <summary>The area effect of that row at the casting unit, over the skill's goals.</summary>
    public SkillAreanEffectV2? CreateSingleInvokeEffect(ISkill skill, int id)
    {
        ArgumentNullException.ThrowIfNull(skill);
        if (ConfigInvokerSingleFxPoolV2.Instance?.GetDataByID(id) is not { } row || skill.invoker is not NormalControl caster || EngineObject.IsNone(caster))
        {
            return Missing<SkillAreanEffectV2>(skill, "single_invoker", id);
        }

        return Traced(skill, AreaEffect(caster.Transform.Position, caster.isFacingRight, SkillFolder, row.name, row.isGoround == 1, false, 0f, 0f, skill.goals));
    }

    /// <summary>The particle-cannon effect of that row from the casting hero's muzzles.</summary>
    public SkillLiZiPaoEffect? CreateLiZiPaoEffect(ISkill skill, int id)
    {
        ArgumentNullException.ThrowIfNull(skill);
        if (ConfigLiZiPaoFxPoolV2.Instance?.GetDataByID(id) is not { } row || skill.invoker is not HeroControl hero || EngineObject.IsNone(hero))
        {
            return Missing<SkillLiZiPaoEffect>(skill, "lizipao", id);
        }

        var effect = Record<SkillLiZiPaoEffect>();
        (effect.vo, effect.prePath, effect.fxName, effect.skill) = (row, SkillFolder, row.name, skill);
        return Traced(skill, Add(effect));
    }

    /// <summary>A line from <paramref name="start"/> growing to <paramref name="end"/> at <paramref name="speed"/>, from the skill folder.</summary>
    public SkillChianEffect CreateChianEffect(string name, Vector3 start, Vector3 end, float speed) =>
        Add(new SkillChianEffect { prePath = SkillFolder, fxName = name, start = start, end = end, speed = speed });

    /// <summary>
    /// The status effect of that name for a buff (folder "FXV2/buff") or debuff ("FXV2/DeBuff") unit, by the first
    /// <c>cfg_buff_fx</c> row of the name: in front (type 1), alternating (2) or behind (3) its owner. None, with one
    /// log line, without a row or with another type. An alternating row without phase durations is a fixed front aura.
    /// </summary>
    public Buff_Or_DeBuffEffect? Create_Buff_Debuff_Effect(BaseUnit baseUnit, bool isBuff, string fxName)
    {
        ArgumentNullException.ThrowIfNull(baseUnit);
        ArgumentNullException.ThrowIfNull(fxName);
        var folder = isBuff ? BuffFolder : DeBuffFolder;
        if (FxRow(fxName) is not { } row)
        {
            Log.Error(fxName + "没有填buff特效表");
            return null;
        }

        if (baseUnit.owner is not { } owner || EngineObject.IsNone(owner))
        {
            return null;
        }

        var hero = owner is HeroControl;
        var localPos = parse(hero ? row.local_pos_1 : row.local_pos, Vector3.Zero);
        var localScale = parse(hero ? row.local_scale_1 : row.local_scale, Vector3.One);
        var facing = row.facingEffect == "1";
        switch (row.type)
        {
            case 1:
                return _Create_Buff_Debuff_Effect(owner, true, facing, folder, fxName, localPos, localScale);
            case 2:
                if (Debugger.Enabled)
                {
                    Debugger.Log(" vo.paramters => " + row.paramters);
                }

                var (front, time) = Phases(row);
                return time.Length == 0
                    ? _Create_Buff_Debuff_Effect(owner, true, facing, folder, fxName, localPos, localScale)
                    : _Create_Buff_1034_Effect(owner, folder, fxName, localPos, localScale, front, time, facing);
            case 3:
                return _Create_Buff_Debuff_Effect(owner, false, facing, folder, fxName, localPos, localScale);
            default:
                Log.Error(" this ................ ");
                return null;
        }
    }

    public Buff_Or_DeBuffEffect _Create_Buff_Debuff_Effect(NormalControl owner, bool isFront, bool isFacingEffect, string prePath, string name, Vector3 localPos, Vector3 localScale)
    {
        var effect = Record<Buff_Or_DeBuffEffect>();
        effect.owner = owner;
        effect.isFront = isFront;
        effect.isFacingEffect = isFacingEffect;
        effect.prePath = prePath;
        effect.fxName = name;
        effect.localPos = localPos;
        effect.localScale = localScale;
        return Add(effect);
    }

    /// <summary>An alternating status effect; <paramref name="time"/> is only read, so one array may serve every show of a row.</summary>
    public Buff_1034_Effect _Create_Buff_1034_Effect(NormalControl owner, string prePath, string name, Vector3 localPos, Vector3 localScale, bool isStartFront, float[] time, bool isFacingEffect)
    {
        var effect = Record<Buff_1034_Effect>();
        (effect.owner, effect.isFront, effect.isStartFront, effect.time, effect.isFacingEffect) = (owner, isStartFront, isStartFront, time, isFacingEffect);
        (effect.prePath, effect.fxName, effect.localPos, effect.localScale) = (prePath, name, localPos, localScale);
        return Add(effect);
    }

    /// <summary>The first three numbers of a "x,y,z" text; <paramref name="fallback"/> when it has fewer or a non-number.</summary>
    public static Vector3 parse(string? text, Vector3 fallback)
    {
        // Read in place: an aura is placed by this on every buff that shows one.
        var span = (text ?? string.Empty).AsSpan();
        Span<Range> parts = stackalloc Range[4];
        if (span.Split(parts, ',') < 3
            || !float.TryParse(span[parts[0]], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(span[parts[1]], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            || !float.TryParse(span[parts[2]], NumberStyles.Float, CultureInfo.InvariantCulture, out var z))
        {
            return fallback;
        }

        return new Vector3(x, y, z);
    }

    // The first row of that name in table order.
    private static cfg_buff_fx? FxRow(string name)
    {
        foreach (var row in ConfigBuffFxPoolV2.Instance?._datapool ?? [])
        {
            if (row.name == name)
            {
                return row;
            }
        }

        return null;
    }

    // An alternating row's start side (first field "1": in front) and phase durations, read once per row.
    private (bool Front, float[] Time) Phases(cfg_buff_fx row)
    {
        if (!phases.TryGetValue(row, out var read))
        {
            var fields = (row.paramters ?? string.Empty).Split(',');
            read = (fields[0] == "1", Durations(fields));
            phases.Add(row, read);
        }

        return read;
    }

    // The phase durations: every field after the side field that reads as a number.
    private static float[] Durations(string[] fields)
    {
        var time = new List<float>();
        for (var i = 1; i < fields.Length; i++)
        {
            if (float.TryParse(fields[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
            {
                time.Add(seconds);
            }
        }

        return [.. time];
    }

    private static string FolderOf(ISkill skill) => skill.invokerFightData is MotherShipData ? MotherShipSkillFolder : SkillFolder;

    private void StopListeningToPause() => pauseListener?.Stop();

    private static T? Missing<T>(ISkill skill, string kind, int id)
        where T : ISkillEffect
    {
        Log.Error(" fxName " + id + " 这个特效类型是 " + kind + " : no row or no unit for skill " + skill.SkillName);
        return null;
    }

    // A released effect of that kind nobody kept, started afresh, or a new one.
    private T Record<T>()
        where T : ISkillEffect, new()
    {
        if (idleRecords.TryGetValue(typeof(T), out var idle) && idle.TryPop(out var reused))
        {
            reused.ResetRecord();
            return (T)reused;
        }

        return new T();
    }

    private T Add<T>(T effect)
        where T : ISkillEffect
    {
        ListenToPause();
        effect.Show();
        effects.Add(effect);
        return effect;
    }

    private static T Traced<T>(ISkill skill, T effect)
        where T : ISkillEffect
    {
        if (SkillManager.Instance.Trace is not null)
        {
            SkillManager.Instance.TraceLine(skill, "effect " + effect.TemplatePath);
        }

        return effect;
    }
}
