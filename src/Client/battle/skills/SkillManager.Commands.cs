/*
 * Turns named text commands with string arguments into battle actions on a skill's targets.
 * Dispatch resolves the name, checks it against the skill's effect records, then acts at once or
 * queues a delayed entry through AddSkillEffect. When a queued handler runs, it looks the record
 * up again, refreshes the goals with GetSkillGoals and applies the result to goals that pass
 * Alive. Amounts come from the static calculators, which read stats at the moment of the call.
 * Banish entries go into curSkillEffectEntry, the list that pausing and HasPendingEntries also
 * walk.
 */
using System.Globalization;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;

namespace Client.Battle.Skills;

/// <summary>
/// The skill commands of animation events and view rows: damage, healing, buffs and debuffs are scheduled as delayed
/// entries (each re-choosing its targets when it runs); effects, shakes, banishes and summons run at once. A
/// command is checked before anything happens: unknown names, missing arguments and effects the record lacks are
/// logged with the skill and the caster and skipped.
/// </summary>
public sealed partial class SkillManager
{
    /// <summary>
    /// One shared delegate per delayed command. The lambdas are static and capture nothing, so
    /// scheduling many hits creates no new delegates; skill and command arrive as arguments and the
    /// manager is looked up through Instance at run time.
    /// </summary>
    private static readonly Action<ISkill, AnimatorMgr.CommandInfo> HurtHandler = static (s, c) => Instance.Handle_hurt(s, c);
    private static readonly Action<ISkill, AnimatorMgr.CommandInfo> SpecialHurtHandler = static (s, c) => Instance.Handle_specail_hurt(s, c);
    private static readonly Action<ISkill, AnimatorMgr.CommandInfo> TreatHandler = static (s, c) => Instance.Handle_treat(s, c);
    private static readonly Action<ISkill, AnimatorMgr.CommandInfo> AddBuffHandler = static (s, c) => Instance.Handle_add_buff(s, c);
    private static readonly Action<ISkill, AnimatorMgr.CommandInfo> AddDebuffHandler = static (s, c) => Instance.Handle_add_debuff(s, c);

    /// <summary>Runs or schedules each command in order.</summary>
    public void DispatchSkillCommand(ISkill curSkill, List<AnimatorMgr.CommandInfo> commands)
    {
        ArgumentNullException.ThrowIfNull(curSkill);
        ArgumentNullException.ThrowIfNull(commands);
        // Order matters for commands that act at once. A command that fails its checks is logged
        // and returns normally, so the ones after it still run.
        foreach (var command in commands)
        {
            Dispatch(curSkill, command);
        }
    }

    /// <summary>The series a hurt-like command asks for: first delay, hit count and interval; false (nothing read) when malformed.</summary>
    public static bool ReadSeries(AnimatorMgr.CommandInfo command, out float delay, out int count, out float interval)
    {
        ArgumentNullException.ThrowIfNull(command);
        count = 1;
        interval = 0f;
        var c = command.content;
        // The first argument is the delay and the second chooses the form, so both must exist. The
        // invariant culture keeps "0.5" readable on machines that write decimals with a comma.
        if (c.Length < 2 || !float.TryParse(c[0], NumberStyles.Float, CultureInfo.InvariantCulture, out delay))
        {
            delay = 0f;
            return false;
        }

        // Short form: "0.5:1" is a single hit after 0.5, using the count of 1 and interval of 0
        // set above; further arguments are ignored.
        if (c[1] == "1")
        {
            return true;
        }

        // Series form, taken for any second argument other than "1": "0.5:0:3:0.2" gives delay
        // 0.5, count 3 and interval 0.2. A count of 0 is valid and schedules nothing, while a
        // negative count makes the command malformed.
        return c.Length >= 4 && int.TryParse(c[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out count) && count >= 0
            && float.TryParse(c[3], NumberStyles.Float, CultureInfo.InvariantCulture, out interval);
    }

    /// <summary>Hurt by the formula, or by a rate of the attacker's own named stat; a hero attacker counts it in its total.</summary>
    public static float PlayerCalSkillHurtValue(PropertyMgr attakter, PropertyMgr enemy, SkillHurtEffectParamtersV2 hurtEffectData)
    {
        ArgumentNullException.ThrowIfNull(attakter);
        ArgumentNullException.ThrowIfNull(hurtEffectData);
        // Only the formula reads the enemy; a percentage depends on the attacker alone, and any
        // other calculation type gives 0.
        var value = hurtEffectData.calType switch
        {
            CalType.formula => FomulaSkillHurtValue(attakter, enemy, hurtEffectData),
            CalType.percentage => Percentage(attakter, hurtEffectData),
            _ => 0f,
        };
        // This makes the call more than a calculation: each one adds to the hero's total, so call
        // it once per hit and goal, never for a preview. The amount counted is the computed one,
        // before the goal handles the attack.
        if (attakter is HeroData { owner: not null } hero)
        {
            hero.TotalDamage += value;
        }

        return value;
    }

    /// <summary>max(atk − (light damage ? light resistance : defence), 0.1 × atk) × hurtRate + baseNum, current values.</summary>
    public static float FomulaSkillHurtValue(PropertyMgr attakter, PropertyMgr enemy, SkillHurtEffectParamtersV2 hurtEffectParamters)
    {
        ArgumentNullException.ThrowIfNull(attakter);
        ArgumentNullException.ThrowIfNull(enemy);
        ArgumentNullException.ThrowIfNull(hurtEffectParamters);
        // With atk 100, def 30, hurtRate 1.5 and baseNum 20, the difference is 70 and the result
        // 70 × 1.5 + 20 = 125. With def 95 the difference of 5 is below the floor of 10, so the
        // result is 10 × 1.5 + 20 = 35. The floor also keeps a defence above the attack from
        // turning the first term negative.
        var atk = Current(attakter, FightProp.atk);
        var d = atk - Current(enemy, hurtEffectParamters.shuxingType == ShuXingType.guangshu ? FightProp.lightResist : FightProp.def);
        return (MathF.Max(d, 0.1f * atk) * hurtEffectParamters.hurtRate) + hurtEffectParamters.baseNum;
    }

    /// <summary>A heal: atk × hurtRate + baseNum, or for a percentage heal a rate of the healer's own named stat (in floating point).</summary>
    public static float FomulaSkillTreatValue(PropertyMgr attakter, SkillDataV2? skillData, SkillTreatEffectParamtersV2 effectParamters)
    {
        ArgumentNullException.ThrowIfNull(attakter);
        ArgumentNullException.ThrowIfNull(effectParamters);
        // The skill data has no influence on the amount; the effect record and the healer's stats
        // decide it.
        _ = skillData;
        return effectParamters.calType == CalType.percentage
            ? Percentage(attakter, effectParamters)
            : (Current(attakter, FightProp.atk) * effectParamters.hurtRate) + effectParamters.baseNum;
    }

    /// <summary>
    /// Runs one scheduled hit. Hits of a series share nothing but the skill and the command, so
    /// each works with the stats and goals found at its own moment.
    /// </summary>
    public void Handle_hurt(ISkill curSkill, AnimatorMgr.CommandInfo command)
    {
        ArgumentNullException.ThrowIfNull(curSkill);
        if (FirstEffect<SkillHurtEffectParamtersV2>(curSkill, EffectTypeV2.hurt) is not { } effect || curSkill.invoker is not { } invoker || curSkill.invokerFightData is not { } data)
        {
            return;
        }

        // Goals are chosen now and not when the command was dispatched, because units may have
        // died or moved during the delay. The loop below depends on this call having filled the
        // list.
        curSkill.GetSkillGoals();
        foreach (var goal in curSkill.goals)
        {
            if (Alive(goal))
            {
                // Computed per goal because the formula subtracts that goal's own defence or light
                // resistance. Alive has just ensured that fightData is not null.
                var damage = PlayerCalSkillHurtValue(data, goal.fightData!, effect);
                goal.BeSkillAttacked(invoker, data, damage, effect.shuxingType);
                TraceHit(curSkill, "hurt", goal, damage);
            }
        }
    }

    /// <summary>
    /// Damage as a share of the goal's own hp limit: a rate of 0.1 on a limit of 5000 takes 500.
    /// Neither the attacker's stats nor the hurt formula are used, so no fight data of the caster
    /// is required, and nothing is added to a hero's TotalDamage here.
    /// </summary>
    public void Handle_specail_hurt(ISkill curSkill, AnimatorMgr.CommandInfo command)
    {
        ArgumentNullException.ThrowIfNull(curSkill);
        if (FirstEffect<SkillSpecialHurtParamtersV2>(curSkill, EffectTypeV2.specail_hurt) is not { } effect)
        {
            return;
        }

        curSkill.GetSkillGoals();
        foreach (var goal in curSkill.goals)
        {
            if (Alive(goal))
            {
                var damage = effect.rate * goal.fightData!.hpLimit;
                goal.BeForceAttacked(damage, NormalControl.ForceSource.ruoDianSheji);
                TraceHit(curSkill, "specail_hurt", goal, damage);
            }
        }
    }

    public void Handle_treat(ISkill curSkill, AnimatorMgr.CommandInfo command)
    {
        ArgumentNullException.ThrowIfNull(curSkill);
        if (FirstEffect<SkillTreatEffectParamtersV2>(curSkill, EffectTypeV2.treat) is not { } effect || curSkill.invokerFightData is not { } data)
        {
            return;
        }

        curSkill.GetSkillGoals();
        // Computed once before the loop since it depends only on the healer. All goals get the
        // same amount, even when the healer is one of them and its heal is based on lost hp.
        var amount = FomulaSkillTreatValue(data, curSkill.curSkillData, effect);
        foreach (var goal in curSkill.goals)
        {
            if (Alive(goal))
            {
                goal.BeSkillTreat(curSkill.invoker, data, amount);
                TraceHit(curSkill, "treat", goal, amount);
            }
        }
    }

    public void Handle_add_buff(ISkill curSkill, AnimatorMgr.CommandInfo command)
    {
        ArgumentNullException.ThrowIfNull(curSkill);
        ArgumentNullException.ThrowIfNull(command);
        // Dispatch already made this check before scheduling. It is repeated because the entry
        // carries only the skill and the command, and the record has to be found again from them.
        if (BuffRecord(curSkill, command) is not { } record)
        {
            return;
        }

        curSkill.GetSkillGoals();
        // A shield record needs the caster's hp limit, so it must be filled before the record is
        // handed to any goal. FightData supplies its own hpLimit; other fight data falls back to
        // the stat's initial value, or 0 if there is none.
        if ((int)record.buffType == ShieldBuff)
        {
            record.FillCasterHpLimit(curSkill.invokerFightData is FightData caster ? caster.hpLimit : Base(curSkill.invokerFightData, FightProp.hpLimit));
        }

        foreach (var goal in curSkill.goals)
        {
            if (Alive(goal))
            {
                // Every goal receives the same record object, the one held in the skill's data, so
                // a change made to it reaches beyond a single goal.
                goal.AddBuff(record);
                TraceHit(curSkill, "add_buff ", (int)record.buffType, goal, record.continueTime);
            }
        }
    }

    public void Handle_add_debuff(ISkill curSkill, AnimatorMgr.CommandInfo command)
    {
        ArgumentNullException.ThrowIfNull(curSkill);
        ArgumentNullException.ThrowIfNull(command);
        if (DebuffRecord(curSkill, command) is not { } record)
        {
            return;
        }

        curSkill.GetSkillGoals();
        // The check on Enabled comes first so the text is built only when debug output is on.
        // Reading content[0] cannot fail here, as DebuffRecord returns a record only for a command
        // with a first argument.
        if (Debugger.Enabled && curSkill.invoker is { } invoker && !EngineObject.IsNone(invoker))
        {
            Debugger.Log(FixTool.GetArrStringToString([" Handle_add_debuff ", " debuffType ", command.content[0], " curSkill.invoker.name " + invoker.Name, " curSkill ", curSkill.SkillName]));
        }

        foreach (var goal in curSkill.goals)
        {
            if (Alive(goal))
            {
                goal.AddDeBuff(record);
                TraceHit(curSkill, "add_debuff ", (int)record.deBuffType, goal, record.continueTime);
            }
        }
    }

    /// <summary>A skill effect of the kind and name the command gives; a name or unit the factory lacks is logged and dropped.</summary>
    public void Handle_tsfx(ISkill curSkill, AnimatorMgr.CommandInfo command)
    {
        ArgumentNullException.ThrowIfNull(curSkill);
        ArgumentNullException.ThrowIfNull(command);
        var c = command.content;
        // The kind is argument 0 and the name argument 2; argument 1 is not read here, but it must
        // be present to keep the name in its place.
        if (c.Length < 3 || !SkillDataV2.TryName<fx_type>(c[0], out var kind))
        {
            Bad(curSkill, command, "needs an effect kind and name");
            return;
        }

        var name = c[2];
        var effects = SkillEffectMgr.Instance;
        // Each effect kind has its own config table, so the same name can stand for different
        // rows. The name becomes an id here because the create calls take ids; a missing table and
        // a missing name both end as null and are logged below.
        int? id = kind switch
        {
            fx_type.arena => ConfigAreanFxPoolV2.Instance?._dataDicName.GetValueOrDefault(name)?.id,
            fx_type.single => ConfigSingleFxPoolV2.Instance?._dataDicName.GetValueOrDefault(name)?.id,
            fx_type.lizipao => ConfigLiZiPaoFxPoolV2.Instance?.dicDataName.GetValueOrDefault(name)?.id,
            fx_type.all_single => ConfigAllSingleFxPoolV2.Instance?._dataDicName.GetValueOrDefault(name)?.id,
            _ => ConfigInvokerSingleFxPoolV2.Instance?._dataDicName.GetValueOrDefault(name)?.id,
        };
        if (id is not { } fxId)
        {
            Log.Error(" fxName " + name + " 这个特效类型是 " + kind + " : no such effect (skill " + curSkill.SkillName + ")");
            return;
        }

        switch (kind)
        {
            // The command keeps none of the effects it shows.
            case fx_type.arena:
                effects.CreateAreanFx(curSkill, fxId)?.NotKept();
                break;
            case fx_type.single:
                effects.CreateSingleEffect(curSkill, fxId)?.NotKept();
                break;
            case fx_type.lizipao:
                effects.CreateLiZiPaoEffect(curSkill, fxId)?.NotKept();
                break;
            case fx_type.all_single:
                effects.CreateAllSingleEffect(curSkill, fxId);
                break;
            default:
                effects.CreateSingleInvokeEffect(curSkill, fxId)?.NotKept();
                break;
        }
    }

    /// <summary>Broadcasts the camera shake with the command's arguments, at once.</summary>
    public static void Handle_zp(ISkill curSkill, AnimatorMgr.CommandInfo command)
    {
        ArgumentNullException.ThrowIfNull(command);
        // The method is static, so tracing goes through Instance. The skill is used for the trace
        // line only; listeners receive just the argument array.
        if (Instance.Trace is not null)
        {
            Instance.TraceLine(curSkill, "zp " + string.Join(":", command.content));
        }

        Messenger.Broadcast(FixNotiConst.zp, command.content);
    }

    /// <summary>Starts a banish of the skill's main target with the view row's three effects and the record's time.</summary>
    public void AddFangZhuEffect(ISkill curSkill, AnimatorMgr.CommandInfo command)
    {
        ArgumentNullException.ThrowIfNull(curSkill);
        if (FirstEffect<SkillFangZhuEffectParamters>(curSkill, EffectTypeV2.fangzu) is not { } effect)
        {
            return;
        }

        // Checked before an entry is taken, so a rejected command removes nothing from the spare
        // ones. The HeroSkill cast is needed because the three effect names come from BanishNames.
        if (curSkill is not HeroSkill hero || curSkill.mainGoal is not HeroControl)
        {
            Bad(curSkill, command, "a banish needs a hero skill whose main target is a hero");
            return;
        }

        // Entries are reused, so every field set below must be assigned on each use. They are
        // filled before OnStart, and the entry joins the pending list last, fully set up.
        var entry = spareBanishes.Count > 0 ? spareBanishes.Pop() : new FangZhuEffectEntry();
        entry.curSkill = curSkill;
        entry.command = command;
        entry.fangZhuTime = effect.fangZhuTime;
        (entry.fangZhuFx1, entry.fangZhuFx2, entry.beiFangHuiFx) = hero.BanishNames();
        entry.OnStart();
        curSkillEffectEntry.Add(entry);
    }

    /// <summary>An army summon: hands the summon row to the ship's summon skill.</summary>
    public void HandleZhaoHuan(ISkill curSkill, AnimatorMgr.CommandInfo command)
    {
        ArgumentNullException.ThrowIfNull(curSkill);
        ArgumentNullException.ThrowIfNull(command);
        Debugger.Log(" 开始 召唤技能 ");
        // The side comes from the caster's fight data and tells StartSummon whom the army belongs
        // to; without it there is no summon.
        if (curSkill is not zhaohuan_Skill summon || curSkill.invokerFightData?.GetProp<SideType>(BaseFightProp.side_Type) is not { } side)
        {
            Bad(curSkill, command, "an army summon needs a ship's summon skill");
            return;
        }

        zhaohuan? row = null;
        foreach (var candidate in ConfigZhaoHuanPoolV2.instance?._datapool ?? [])
        {
            // The command's own name is the key, and the first row whose effect equals it wins. A
            // pool that is not loaded counts as empty and ends in the log line below.
            if (candidate.effect == command.command)
            {
                row = candidate;
                break;
            }
        }

        if (row is null)
        {
            Bad(curSkill, command, "no summon row of that kind");
            return;
        }

        summon.StartSummon(row, side.Value);
    }

    /// <summary>
    /// Six floating cannons around the casting hero from the summon row named by the command: each an instance of
    /// "battle/Model/ZhaoHuan/" + row id under the hero's "graphic" at its row position, armed with its show and shot
    /// delays and the effect's life. A row that is missing or whose layout is incomplete arms none (one line).
    /// </summary>
    public void Handle_zhaohuan_fuyoupao(ISkill curSkill, AnimatorMgr.CommandInfo command)
    {
        ArgumentNullException.ThrowIfNull(curSkill);
        ArgumentNullException.ThrowIfNull(command);
        Debugger.Log(" Handle_zhaohuan_fuyoupao ");
        // All checks from here to the template come before the first cannon is created, so a bad
        // command or row leaves no partial set under the hero.
        if (FirstEffect<SkillFuYouPaoParamters>(curSkill, EffectTypeV2.zhaohuan_fuyoupao) is not { } parameters)
        {
            return;
        }

        if (curSkill.invoker is not HeroControl hero || hero.graphic is not { } graphic)
        {
            Bad(curSkill, command, "floating cannons need a hero caster");
            return;
        }

        if (command.content.Length == 0 || !int.TryParse(command.content[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            Bad(curSkill, command, "needs a summon row id");
            return;
        }

        zhaohuan? row = null;
        foreach (var candidate in ConfigZhaoHuanPoolV2.instance?._datapool ?? [])
        {
            // The id alone is not enough: the row must also be of the floating-cannon kind, so the
            // id of an army summon is refused.
            if (candidate.effect == nameof(EffectTypeV2.zhaohuan_fuyoupao) && candidate.id == id)
            {
                row = candidate;
                break;
            }
        }

        if (row is null)
        {
            Bad(curSkill, command, "names no floating-cannon row");
            return;
        }

        if (FuYouPaoLayout.Parse(row.paramters, out var why) is not { } layout)
        {
            Bad(curSkill, command, why);
            return;
        }

        if (HotResources.Load(CurLevelResPool.ZhaoHuanPath(row.id)) is not SceneObject template)
        {
            Bad(curSkill, command, "has no cannon template");
            return;
        }

        // Index i ties a cannon to its entry in each of the layout's lists: cannon 2 takes
        // positions[2], intervals[2] and atkIntervals[2].
        for (var i = 0; i < FuYouPaoLayout.Count; i++)
        {
            var cannon = UITools.AddPrefab_AsChild(graphic.SceneObject, template);
            // The cannon is already a child of "graphic", so this position is relative to the hero
            // and the cannon follows the hero's movement.
            cannon.Transform.LocalPosition = layout.positions[i];
            if (cannon.GetComponent<FuYouPaoControl>() is { } control)
            {
                control.InitModel(hero, i, row, parameters, layout.intervals[i], layout.atkIntervals[i]);
            }
        }

        TraceLine(curSkill, "floating cannons " + row.id.ToString(CultureInfo.InvariantCulture) + " x" + FuYouPaoLayout.Count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Whether any pending entry was scheduled by <paramref name="skill"/>.</summary>
    public bool HasPendingEntries(ISkill skill)
    {
        foreach (var entry in curSkillEffectEntry)
        {
            // A dead entry can stay in the list until a later pass removes it, so it is not
            // counted. Skills are compared by identity: two casts with the same skill id are kept
            // apart.
            if (ReferenceEquals(entry.curSkill, skill) && !entry.isDead)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The buffType number whose record is given the caster's hp limit before it is applied.
    /// </summary>
    private const int ShieldBuff = 2016;

    /// <summary>
    /// Finds what a command name means. The effect and shake names are compared first, as plain
    /// strings; the rest must be a name of EffectTypeV2, or the command is logged and dropped.
    /// </summary>
    private void Dispatch(ISkill curSkill, AnimatorMgr.CommandInfo command)
    {
        var name = command.command;
        if (Trace is not null)
        {
            TraceLine(curSkill, "command " + name + (command.content.Length > 0 ? ":" + string.Join(":", command.content) : string.Empty));
        }

        if (name == FixNotiConst.tsfx)
        {
            Handle_tsfx(curSkill, command);
            return;
        }

        if (name == FixNotiConst.zp)
        {
            Handle_zp(curSkill, command);
            return;
        }

        if (!SkillDataV2.TryName<EffectTypeV2>(name, out var kind))
        {
            Debugger.Log(" this .................................. " + name);
            Bad(curSkill, command, "is not a skill command");
            return;
        }

        switch (kind)
        {
            case EffectTypeV2.hurt:
            case EffectTypeV2.specail_hurt:
            case EffectTypeV2.treat:
                // Tested before scheduling so that a missing record gives one log line now,
                // instead of one for each hit when the handlers run.
                if (!HasEffect(curSkill, kind))
                {
                    Bad(curSkill, command, "the skill has no " + kind + " effect");
                    return;
                }

                if (!ReadSeries(command, out var delay, out var count, out var interval))
                {
                    Bad(curSkill, command, "needs delay:1 or delay:0:count:interval");
                    return;
                }

                var handler = kind == EffectTypeV2.hurt ? HurtHandler : kind == EffectTypeV2.treat ? TreatHandler : SpecialHurtHandler;
                // Each hit is an entry of its own, timed from now: delay 0.5, count 3 and interval
                // 0.2 give hits after 0.5, 0.7 and 0.9.
                for (var k = 0; k < count; k++)
                {
                    AddSkillEffect(delay + (interval * k), curSkill, command, handler);
                }

                return;
            case EffectTypeV2.add_buff:
                // The record is looked up only as a check, which logs a bad id at once. Even with
                // a delay of 0 the buff goes through an entry, and the handler finds the record
                // for itself.
                if (BuffRecord(curSkill, command) is not null)
                {
                    AddSkillEffect(0f, curSkill, command, AddBuffHandler);
                }

                return;
            case EffectTypeV2.add_debuff:
                if (DebuffRecord(curSkill, command) is not null)
                {
                    AddSkillEffect(0f, curSkill, command, AddDebuffHandler);
                }

                return;
            case EffectTypeV2.clear_buff:
            case EffectTypeV2.clear_debuff:
                return;
            case EffectTypeV2.fangzu:
                AddFangZhuEffect(curSkill, command);
                return;
            case EffectTypeV2.zhaohuan_fuyoupao:
                Handle_zhaohuan_fuyoupao(curSkill, command);
                return;
            // Remaining effect kinds are treated as army summons. HandleZhaoHuan matches the
            // command name against the summon rows, so a kind without a row is logged there.
            default:
                HandleZhaoHuan(curSkill, command);
                return;
        }
    }

    /// <summary>
    /// Shared by hurt and heal: a rate of one of the acting unit's own stats. An attribute not
    /// listed gives 0, and the caller still applies that 0 to its goals.
    /// </summary>
    private static float Percentage(PropertyMgr attakter, SkillBaseHurtEffectParamtersV2 p)
    {
        switch (p.attribute)
        {
            case Attribute.hp:
                return Current(attakter, FightProp.hp) * p.rate;
            case Attribute.hpLimit:
                return Current(attakter, FightProp.hpLimit) * p.rate;
            case Attribute.def:
                return Current(attakter, FightProp.def) * p.rate;
            case Attribute.loseHp:
                // Lost hp is measured from the initial hp limit: 1000 with 400 hp left and a rate
                // of 0.1 gives 60.
                return (Base(attakter, FightProp.hpLimit) - Current(attakter, FightProp.hp)) * p.rate;
            default:
                Debugger.Log(" ..................................  目前没有实现 !!!" + p.attribute);
                return 0f;
        }
    }

    /// <summary>
    /// The stat's initial value, without later changes; missing data or a missing stat reads as 0.
    /// </summary>
    private static float Base(PropertyMgr? data, FightProp key) => data?.GetProp<float>(key)?.initValue ?? 0f;

    /// <summary>
    /// IsNone is tested first so that no member of a missing goal is read. The last test is what
    /// lets callers use goal.fightData without a null check.
    /// </summary>
    private static bool Alive(NormalControl goal) => !EngineObject.IsNone(goal) && !goal.IsInDeadState && goal.fightData is not null;

    /// <summary>
    /// A silent test of the kind alone. FirstEffect also demands the parameter type and logs a
    /// miss.
    /// </summary>
    private static bool HasEffect(ISkill skill, EffectTypeV2 kind)
    {
        foreach (var effect in skill.curSkillData?.skillEffects ?? [])
        {
            if (effect.effectType == kind)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Returns the first effect whose kind and parameter class both fit, so a second record of the
    /// same kind is not reached. Null means the miss has already been logged, and callers only need
    /// to return.
    /// </summary>
    private static T? FirstEffect<T>(ISkill skill, EffectTypeV2 kind)
        where T : SkillEffectParamtersV2
    {
        foreach (var effect in skill.curSkillData?.skillEffects ?? [])
        {
            if (effect.effectType == kind && effect.effectParamters is T p)
            {
                return p;
            }
        }

        // Handlers do not pass their command here, so the log line names just the skill and its
        // caster.
        Instance.Bad(skill, null, "the skill has no " + kind + " effect");
        return null;
    }

    /// <summary>
    /// Finds the buff by the number in the first argument, so a skill with several buffs can have
    /// each one named by its own command. Null means the failure has been logged, whether the
    /// argument was missing, not a number or unknown to the skill.
    /// </summary>
    private SkillBuffEffectParamters? BuffRecord(ISkill skill, AnimatorMgr.CommandInfo command)
    {
        if (command.content.Length > 0 && int.TryParse(command.content[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            foreach (var effect in skill.curSkillData?.skillEffects ?? [])
            {
                if (effect.effectParamters is SkillBuffEffectParamters buff && (int)buff.buffType == id)
                {
                    return buff;
                }
            }
        }

        Bad(skill, command, "names no buff effect of the skill");
        return null;
    }

    /// <summary>
    /// Works as BuffRecord does, but over debuff parameters and their own numbers, so an equal buff
    /// number never matches.
    /// </summary>
    private SkillDebuffEffectParamters? DebuffRecord(ISkill skill, AnimatorMgr.CommandInfo command)
    {
        if (command.content.Length > 0 && int.TryParse(command.content[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            foreach (var effect in skill.curSkillData?.skillEffects ?? [])
            {
                if (effect.effectParamters is SkillDebuffEffectParamters debuff && (int)debuff.deBuffType == id)
                {
                    return debuff;
                }
            }
        }

        Bad(skill, command, "names no debuff effect of the skill");
        return null;
    }

    // One log line naming the skill, its caster and the command; nothing of the command has happened.
    private void Bad(ISkill skill, AnimatorMgr.CommandInfo? command, string why)
    {
        // The reason continues the sentence, so callers word it to follow the command, as in:
        // command "hurt:0.5" needs delay:1 or delay:0:count:interval. A skill without data is
        // shown with id 0.
        var text = "skill " + (skill.curSkillData?.skillId ?? 0).ToString(CultureInfo.InvariantCulture) + " of " + Who(skill.invoker)
            + (command is null ? string.Empty : ": command \"" + command.command + (command.content.Length > 0 ? ":" + string.Join(":", command.content) : string.Empty) + "\"")
            + " " + why;
        Log.Error(text);
        Trace?.Invoke(Stamp() + " " + text);
    }

    private void TraceHit(ISkill skill, string what, NormalControl goal, float amount)
    {
        // Tested before the text is put together, so hits cost no string work when nobody traces.
        // The amount is rounded to one decimal: 35.04 is written as 35.
        if (Trace is not null)
        {
            TraceLine(skill, what + " " + goal.Name + " " + amount.ToString("0.#", CultureInfo.InvariantCulture));
        }
    }

    // The kind's number is written only when someone reads the trace.
    private void TraceHit(ISkill skill, string what, int kind, NormalControl goal, float amount)
    {
        if (Trace is not null)
        {
            // The caller's text ends in a space, so "add_buff " and 2016 become "add_buff 2016".
            // For buffs and debuffs the amount shown is the duration.
            TraceHit(skill, what + kind.ToString(CultureInfo.InvariantCulture), goal, amount);
        }
    }

    /// <summary>
    /// A skill projectile from each skill socket of the skill's index; each dispatches the commands when it lands. A hero
    /// without such sockets (logged by the launch) would drop them, so they then land at once.
    /// </summary>
    internal static void ShootSkillBullet(anim_bullet_Skill skill, List<AnimatorMgr.CommandInfo> commands)
    {
        if (skill.Hero is not { } hero)
        {
            return;
        }

        // The delegate is kept on the skill, so further shots of the same skill reuse it.
        skill.onBulletAttack ??= skill.OnBulletAttack;
        // The skill's data must be set by now, as its index selects the sockets. Without sockets
        // no projectile would ever land, so the landing is called directly with an empty list.
        if (!hero.HasSkillSockets(skill.curSkillData!.skillIndex))
        {
            skill.OnBulletAttack([]);
            return;
        }

        // The commands travel with the projectile. The target is passed as null when the main goal
        // is not a NormalControl.
        FixUtil.FightSceneLogic.NormalShotBullet(true, skill.curSkillData.skillIndex, skill.bulletId, hero, skill.mainGoal as NormalControl, commands, skill.onBulletAttack);
    }
}
