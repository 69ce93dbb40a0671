using System.Numerics;
using Client.Battle.Model;
using Engine.Core;

namespace Client.Battle.Skills;

/// <summary>The target choice's side lists, main target and grid areas.</summary>
public sealed partial class SkillManager
{
    /// <summary>The main target choice's result, cleared and refilled by every call; callers copy what they keep.</summary>
    public static readonly List<BaseControl> mainGoal = [];

    private static readonly Comparison<(float Key, int Index)> Ascending = static (a, b) =>
        a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Index.CompareTo(b.Index);

    private static (float Key, int Index)[] sortKeys = [];
    private static NormalControl[] sortUnits = [];

    /// <summary>Every unit of every army of that side (or the other side), in list order, dead ones included, in a new list.</summary>
    public static List<NormalControl> ReSide_AllUnits(SideType selfSideType, bool isReturnSelfSide)
    {
        var list = new List<NormalControl>();
        AddSideUnits(selfSideType, isReturnSelfSide, list);
        return list;
    }

    /// <summary>The living hero of each army of that side (or the other side), in army order, in a new list.</summary>
    public static List<HeroControl> ReSide_AllHeros(SideType selfSideType, bool isReturnSelfSide)
    {
        var list = new List<HeroControl>();
        if (Side(selfSideType, isReturnSelfSide) is { } side)
        {
            foreach (var army in side.allArmyList)
            {
                if (LivingHero(army) is { } hero)
                {
                    list.Add(hero);
                }
            }
        }

        return list;
    }

    /// <summary><see cref="ReSide_AllUnits"/> into a given list.</summary>
    public static void AddSideUnits(SideType selfSideType, bool isReturnSelfSide, List<NormalControl> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (Side(selfSideType, isReturnSelfSide) is not { } side)
        {
            return;
        }

        foreach (var army in side.allArmyList)
        {
            if (!EngineObject.IsNone(army))
            {
                into.AddRange(army.nomalControlList);
            }
        }
    }

    /// <summary><see cref="ReSide_AllHeros"/> into a given list of units.</summary>
    public static void AddSideHeros(SideType selfSideType, bool isReturnSelfSide, List<NormalControl> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (Side(selfSideType, isReturnSelfSide) is not { } side)
        {
            return;
        }

        foreach (var army in side.allArmyList)
        {
            if (LivingHero(army) is { } hero)
            {
                into.Add(hero);
            }
        }
    }

    /// <summary>
    /// The main target by the record's target type, into <see cref="mainGoal"/>. The distance and HP orders sort
    /// <paramref name="mainTargets"/> in place (stable, by the exact value) and keep that order for the area step.
    /// </summary>
    public static List<BaseControl> ReHeroMainSkillTarget(BaseControl? invoker, SkillDataV2 curSkill, List<NormalControl> mainTargets)
    {
        ArgumentNullException.ThrowIfNull(curSkill);
        ArgumentNullException.ThrowIfNull(mainTargets);
        mainGoal.Clear();
        var from = invoker is null || EngineObject.IsNone(invoker) ? Vector2.Zero : Planar(invoker.Transform.Position);
        switch (curSkill.targetType)
        {
            case FilterParamtersV2.self:
                if (invoker is not null && !EngineObject.IsNone(invoker))
                {
                    mainGoal.Add(invoker);
                }

                break;
            case FilterParamtersV2.enemy:
                if (invoker is NormalControl { curEnemy: { } enemy } && mainTargets.Contains(enemy))
                {
                    mainGoal.Add(enemy);
                }

                break;
            case FilterParamtersV2.nearest:
            case FilterParamtersV2.fastest:
            case FilterParamtersV2.lowest_hp:
            case FilterParamtersV2.highest_hp:
                SortBy(mainTargets, curSkill.targetType, from);
                if (mainTargets.Count > 0)
                {
                    mainGoal.Add(mainTargets[0]);
                }

                break;
            case FilterParamtersV2.random:
            case FilterParamtersV2.random_has_no_fengying:
                if (mainTargets.Count > 0)
                {
                    mainGoal.Add(mainTargets[Instance.Range(0, mainTargets.Count)]);
                }

                break;
            case FilterParamtersV2.all:
                foreach (var unit in mainTargets)
                {
                    if (!EngineObject.IsNone(unit))
                    {
                        mainGoal.Add(unit);
                    }
                }

                break;
        }

        return mainGoal;
    }

    /// <summary>The units of the record's area around <paramref name="mainPos"/>, in candidate order, in a new list.</summary>
    public static List<NormalControl> ReHeroSkillTarget(SkillDataV2 curSkill, List<NormalControl> mainTargets, NormalControl? mainGoal, Vector3 mainPos)
    {
        var list = new List<NormalControl>();
        ReHeroSkillTarget(curSkill, mainTargets, mainGoal, mainPos, list);
        return list;
    }

    /// <summary>
    /// The area rule into a given list (sizes a = arenaArgs[0] cells, c = arenaArgs[1] rows; bounds inclusive): circle a box
    /// a × W by c × H centred on the point; forward_rect and sector ahead of the main target; owner_army the main target's army.
    /// </summary>
    public static void ReHeroSkillTarget(SkillDataV2 curSkill, List<NormalControl> mainTargets, NormalControl? mainGoal, Vector3 mainPos, List<NormalControl> into)
    {
        ArgumentNullException.ThrowIfNull(curSkill);
        ArgumentNullException.ThrowIfNull(mainTargets);
        ArgumentNullException.ThrowIfNull(into);
        var a = curSkill.arenaArgs.Count > 0 ? curSkill.arenaArgs[0] : 0;
        var c = curSkill.arenaArgs.Count > 1 ? curSkill.arenaArgs[1] : 0;
        var w = GlobalFightConfig.MapConfig.CELLSIZE_WIDTH;
        var h = GlobalFightConfig.MapConfig.CELLSIZE_BEVEL_HEIGHT * MathF.Sin(GlobalFightConfig.MapConfig.ANGLE * 0.017453292f);
        var goalAlive = mainGoal is not null && !EngineObject.IsNone(mainGoal);
        switch (curSkill.arenaType)
        {
            case FilterAreaTypeV2.circle:
            case FilterAreaTypeV2.circle_add_hasbiaoji_debuff:
                foreach (var unit in mainTargets)
                {
                    if (!EngineObject.IsNone(unit) && Within(unit, mainPos, a * w / 2f, c * h / 2f))
                    {
                        into.Add(unit);
                    }
                }

                if (curSkill.arenaType == FilterAreaTypeV2.circle_add_hasbiaoji_debuff)
                {
                    foreach (var unit in mainTargets)
                    {
                        if (!EngineObject.IsNone(unit) && !into.Contains(unit) && DebuffMgr.Instance.HasBiaoJi(unit))
                        {
                            into.Add(unit);
                        }
                    }
                }

                break;
            case FilterAreaTypeV2.forward_rect:
            case FilterAreaTypeV2.sector:
                if (!goalAlive)
                {
                    break;
                }

                var at = mainGoal!.Transform.Position;
                var right = mainGoal.isFacingRight;
                foreach (var unit in mainTargets)
                {
                    if (EngineObject.IsNone(unit))
                    {
                        continue;
                    }

                    var p = unit.Transform.Position;
                    var ahead = right ? p.X >= at.X : p.X <= at.X;
                    var dx = MathF.Abs(p.X - mainPos.X);
                    var dy = MathF.Abs(p.Y - mainPos.Y);
                    var reach = curSkill.arenaType == FilterAreaTypeV2.forward_rect ? dy <= c * h / 2f : dy <= dx;
                    if (ahead && dx <= a * w && reach)
                    {
                        into.Add(unit);
                    }
                }

                break;
            case FilterAreaTypeV2.owner_army:
                if (goalAlive && mainGoal!.armyControlV2 is { } army && !EngineObject.IsNone(army))
                {
                    into.AddRange(army.nomalControlList);
                }

                break;
        }
    }

    private static bool Within(NormalControl unit, Vector3 centre, float halfWidth, float halfHeight)
    {
        var p = unit.Transform.Position;
        return MathF.Abs(p.X - centre.X) <= halfWidth && MathF.Abs(p.Y - centre.Y) <= halfHeight;
    }

    // Stable by the exact key: each key is read once and the (key, position) pairs sorted, which orders exactly as an
    // insertion sort would, without the n² key reads such a sort made over a side's thousand units. A NaN key
    // (which such a sort leaves where it stops) keeps the insertion sort, over the keys read once.
    private static void SortBy(List<NormalControl> list, FilterParamtersV2 order, Vector2 from)
    {
        var n = list.Count;
        if (sortKeys.Length < n)
        {
            sortKeys = new (float, int)[Math.Max(n, sortKeys.Length * 2)];
            sortUnits = new NormalControl[sortKeys.Length];
        }

        var keys = sortKeys.AsSpan(0, n);
        var units = sortUnits.AsSpan(0, n);
        var anyNaN = false;
        for (var i = 0; i < n; i++)
        {
            units[i] = list[i];
            keys[i] = (Key(units[i], order, from), i);
            anyNaN |= float.IsNaN(keys[i].Key);
        }

        if (anyNaN)
        {
            InsertionSort(keys);
        }
        else
        {
            keys.Sort(Ascending);
        }

        for (var i = 0; i < n; i++)
        {
            list[i] = units[keys[i].Index];
        }

        // The buffers outlive battles: they hold no unit after the sort.
        units.Clear();
    }

    private static void InsertionSort(Span<(float Key, int Index)> keys)
    {
        for (var i = 1; i < keys.Length; i++)
        {
            var item = keys[i];
            var j = i - 1;
            while (j >= 0 && keys[j].Key > item.Key)
            {
                keys[j + 1] = keys[j];
                j--;
            }

            keys[j + 1] = item;
        }
    }

    // Smaller sorts first: distance for nearest, minus distance for fastest (farthest), HP or minus HP.
    private static float Key(NormalControl unit, FilterParamtersV2 order, Vector2 from)
    {
        if (EngineObject.IsNone(unit))
        {
            return float.MaxValue;
        }

        return order switch
        {
            FilterParamtersV2.nearest => Vector2.Distance(Planar(unit.Transform.Position), from),
            FilterParamtersV2.fastest => -Vector2.Distance(Planar(unit.Transform.Position), from),
            FilterParamtersV2.lowest_hp => unit.fightData?.dqxl ?? 0f,
            _ => -(unit.fightData?.dqxl ?? 0f),
        };
    }

    private static Vector2 Planar(Vector3 p) => new(p.X, p.Y);

    private static SideControl? Side(SideType selfSideType, bool isReturnSelfSide)
    {
        if (ArmyManager.Current is not { } driver || driver.sides.Length < 2)
        {
            return null;
        }

        var side = driver.sides[isReturnSelfSide ? (int)selfSideType : 1 - (int)selfSideType];
        return EngineObject.IsNone(side) ? null : side;
    }

    private static HeroControl? LivingHero(ArmyControlV2 army) =>
        !EngineObject.IsNone(army) && army.heroControl is { } hero && !EngineObject.IsNone(hero) && !hero.IsInDeadState ? hero : null;
}
