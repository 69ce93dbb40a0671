using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;

namespace Client.Battle.Skills;

/// <summary>
/// The skill objects, reused from cast to cast: a skill goes back once it has ended and nothing holds it any more (no
/// pending entry, no projectile in flight, no clip callback, a ship's proxy parked), and a cast takes one of its kind
/// with every field set afresh (<see cref="ISkill.Recast"/>), its target lists keeping their room. Until then an old
/// holder can only ever reach the cast it was made for.
/// </summary>
public sealed partial class SkillManager
{
    // Idle objects by exact kind; every kind a cast can make has its stack from the start.
    private readonly Dictionary<Type, Stack<ISkill>> idleSkills = new()
    {
        [typeof(anim_Skill)] = new(),
        [typeof(anim_bullet_Skill)] = new(),
        [typeof(anim_lizipao_Skill)] = new(),
        [typeof(wudi_zhan_Skill)] = new(),
        [typeof(fangzhu_Skill)] = new(),
        [typeof(passsive_anim_Skill)] = new(),
        [typeof(passvie_Skill)] = new(),
        [typeof(mothership_SKill)] = new(),
        [typeof(zhaohuan_Skill)] = new(),
        [typeof(NoneSkill)] = new(),
    };

    // Idle objects made at load per hero skill: a skill cast again while its last cast's hits are still pending
    // (a short cooldown, a long series) needs a second one.
    private const int CastsAtOnce = 2;

    // Ended skills that something still holds: they go back once it has let go.
    private readonly List<ISkill> retiring = [];
    private int useRoom;

    /// <summary>How many idle objects of <typeparamref name="T"/> wait for a cast (tests read it).</summary>
    internal int IdleCount<T>()
        where T : ISkill => idleSkills[typeof(T)].Count;

    /// <summary>
    /// At battle load: for every hero, two idle objects per active skill, and for every ship one per skill with its
    /// proxy parked under the ship, with target lists sized for every unit of the battle, so that casts neither make
    /// objects nor grow lists during the fight.
    /// </summary>
    public void PrepareSkills(IReadOnlyList<NormalControl> units, IReadOnlyList<MotherShipControl>? ships = null)
    {
        ArgumentNullException.ThrowIfNull(units);
        var (banishes, cannons, areas) = (0, 0, 0);
        var cutIns = new List<HeroSkill>();
        foreach (var unit in units)
        {
            if (unit is not HeroControl { heroData: { } data } hero)
            {
                continue;
            }

            // The cut-in message carries the hero id boxed: boxed here once.
            _ = ArgArrays.Box(data.heroId);
            areas += CastsAtOnce * AreaEffectCommands(data.heroId);

            foreach (var skill in data.skills)
            {
                if (ConfigActiveSkillViewPoolV2.Instance?._dataDic.GetValueOrDefault(skill.viewId) is not { } row
                    || !SkillDataV2.TryName<skill_viewtype>(row.showtype, out var kind))
                {
                    continue;
                }

                for (var i = 0; i < CastsAtOnce; i++)
                {
                    var made = MakeHeroSkill(kind, hero, data, skill, row.showtype_paramters);
                    if (made is HeroSkill { curSkillData.skillIndex: 1 } main)
                    {
                        cutIns.Add(main);
                    }

                    Park(Sized(made, units.Count));
                }

                banishes += kind == skill_viewtype.fangzhu ? 1 : 0;
                cannons += kind == skill_viewtype.anim_lizipao ? 1 : 0;
            }
        }

        // Every main skill may wait for its cut-in at once.
        foreach (var main in cutIns)
        {
            main.ListenForCutIn(true);
        }

        foreach (var main in cutIns)
        {
            main.ListenForCutIn(false);
        }

        while (spareBanishes.Count < CastsAtOnce * banishes)
        {
            spareBanishes.Push(new FangZhuEffectEntry());
        }

        // The effect records a cast shows and forgets: a banish's three phases, a particle cannon's copies.
        SkillEffectMgr.Instance.ReserveRecords<SimepleSkillEffect>(3 * banishes);
        SkillEffectMgr.Instance.ReserveRecords<SkillLiZiPaoEffect>(cannons);
        SkillEffectMgr.Instance.ReserveAreaRecords(areas, units.Count);

        foreach (var ship in ships ?? [])
        {
            if (ship.motherShipData is not { } data)
            {
                continue;
            }

            foreach (var skill in data.skills)
            {
                if (ConfigShipSkillViewPoolV2.Instance?.GetDataByID(skill.viewId) is not { } row || !SkillDataV2.TryName<shipSkill_view>(row.type, out var kind))
                {
                    continue;
                }

                var made = Sized(MakeShipSkill(kind, data, skill, row), units.Count);
                made.PlaceProxy(ship, ship.Transform.Position);
                made.ParkProxy();
                Park(made);
            }
        }
    }

    // The effect commands in a hero's clips that show an area effect ("arena", and the caster-centred kind every
    // unnamed kind falls to): each may be showing at once.
    private static int AreaEffectCommands(int heroId)
    {
        if (HeroSkeletonLibrary.Get(heroId) is not { } figure)
        {
            return 0;
        }

        var count = 0;
        foreach (var clip in figure.Clips)
        {
            foreach (var e in clip.Events)
            {
                if (string.IsNullOrEmpty(e.Text))
                {
                    continue;
                }

                foreach (var command in AnimatorMgr.ParseCached(e.Text))
                {
                    if (command.command == FixNotiConst.tsfx && command.content.Length >= 3 && SkillDataV2.TryName<fx_type>(command.content[0], out var kind)
                        && kind is not (fx_type.single or fx_type.lizipao or fx_type.all_single))
                    {
                        count++;
                    }
                }
            }
        }

        return count;
    }

    // Room for that many skill objects in the running list, the retiring list and every kind's idle stack, so that
    // neither a cast nor an end grows one during the fight (passives, made at the start, are parked later).
    private void ReserveSkillObjects(int objects)
    {
        useRoom = Math.Max(useRoom, objects);
        curUseSkills.Capacity = Math.Max(curUseSkills.Capacity, useRoom);
        retiring.Capacity = Math.Max(retiring.Capacity, useRoom);
        foreach (var idle in idleSkills.Values)
        {
            idle.EnsureCapacity(useRoom);
        }
    }

    private static ISkill MakeHeroSkill(skill_viewtype kind, HeroControl hero, PropertyMgr? data, SkillDataV2 skill, string? showtype_paramters) => kind switch
    {
        skill_viewtype.anim => new anim_Skill(hero, data, skill, showtype_paramters),
        skill_viewtype.anim_bullet => new anim_bullet_Skill(hero, data, skill, showtype_paramters),
        skill_viewtype.anim_lizipao => new anim_lizipao_Skill(hero, data, skill, showtype_paramters),
        skill_viewtype.wudi_zhan => new wudi_zhan_Skill(hero, data, skill, showtype_paramters),
        _ => new fangzhu_Skill(hero, data, skill, showtype_paramters),
    };

    private static mothership_SKill MakeShipSkill(shipSkill_view kind, PropertyMgr? data, SkillDataV2 skill, cfg_shipskill_view row) =>
        kind == shipSkill_view.zhaohuan ? new zhaohuan_Skill(null, data, skill, row) : new mothership_SKill(null, data, skill, row);

    private static T Sized<T>(T skill, int units)
        where T : ISkill
    {
        skill.goals.Capacity = Math.Max(skill.goals.Capacity, units);
        skill.mainTargets.Capacity = Math.Max(skill.mainTargets.Capacity, units);
        return skill;
    }

    private void Park(ISkill skill)
    {
        skill.Retire();
        idleSkills[skill.GetType()].Push(skill);
    }

    // An idle object of exactly T set for this cast, or a new one (made by the caller) when none waits.
    private T? Reused<T>(BaseControl? invoker, PropertyMgr? data, SkillDataV2 curSkill, string? showtype_paramters)
        where T : ISkill
    {
        if (!idleSkills[typeof(T)].TryPop(out var skill))
        {
            return null;
        }

        skill.Recast(invoker, data, curSkill, showtype_paramters);
        return (T)skill;
    }

    // After its end: back to its kind's idle objects, or to the retiring ones while something holds it.
    private void Retire(ISkill skill)
    {
        if (!idleSkills.ContainsKey(skill.GetType()))
        {
            return;
        }

        if (HoldsSkill(skill))
        {
            retiring.Add(skill);
            return;
        }

        Park(skill);
    }

    private void GiveBackRetired()
    {
        for (var i = retiring.Count - 1; i >= 0; i--)
        {
            if (!HoldsSkill(retiring[i]))
            {
                var skill = retiring[i];
                retiring.RemoveAt(i);
                Park(skill);
            }
        }
    }

    // Any entry still in the list holds its skill, dead or not (its end runs on the next pass), and so does any
    // projectile still carrying its hit.
    private bool HoldsSkill(ISkill skill)
    {
        if (skill.Held)
        {
            return true;
        }

        foreach (var entry in curSkillEffectEntry)
        {
            if (ReferenceEquals(entry.curSkill, skill))
            {
                return true;
            }
        }

        return false;
    }
}
