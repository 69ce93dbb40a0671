using System.Globalization;
using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Skills;

/// <summary>
/// What the buff and debuff managers share: one global list in the order units were added (ticks and "first unit"
/// follow it), a per-owner index of the same units in the same order so that the hit path's queries do not scan
/// every fighter's units, the stacking rule of the buff table, and the ended objects of each id that later adds of
/// that id take again (reset first), so a fight makes no unit objects once its load has reserved them. Main thread only.
/// </summary>
public abstract class UnitManager<TUnit>
    where TUnit : BaseUnit
{
    // Methods, not lambdas: the closure class of a generic type is not compiled ahead with the battle's code. Made
    // with the manager: as statics of the generic type they were made at their first read, inside a tick.
    private readonly Func<TUnit, int> idOf = Id;
    private readonly Action<TUnit> endUnit = End;

    private readonly OwnerIndex<TUnit> index = new();
    private readonly LevelEndHandlers levelEnd = new();

    // The units that hear the level's end, in the order they joined, behind one handler of the manager's: a
    // delegate per unit was made for every buff started in the fight.
    private readonly List<TUnit> hearingEnd = [];
    private readonly List<TUnit> endWalk = [];
    private Action? endUnits;
    private PauseListener? pauseListener;

    // Ended units by the id they were made for; an object goes back once it has ended and left the list.
    private readonly Dictionary<int, Stack<TUnit>> spare = [];
    private int room;

    /// <summary>The global list. Units appended to it directly (not through the manager) are indexed on the next query.</summary>
    protected List<TUnit> Units { get; private set; } = [];

    /// <summary>Drops every unit without ending it (their changes and handlers stay, as the script expects); the room reserved at load stays.</summary>
    public void Init()
    {
        Units = new List<TUnit>(room);
    }

    /// <summary>One tick, last to first: finished units end and leave, the others tick. Units added meanwhile wait.</summary>
    public void Update()
    {
        var units = Units;
        for (var i = units.Count - 1; i >= 0; i--)
        {
            if (i >= units.Count)
            {
                continue;
            }

            var unit = units[i];
            if (unit.IsFinish)
            {
                unit.AfterUse();
                BuffTrace.Current?.End(unit);
                RemoveAt(units, i, unit);

                // The manager's level-end handler stays on when the last unit leaves: taking it off made the next
                // add look the level's signal over again (a copy of its handler list).
                ReferenceLists.Remove(hearingEnd, unit);
                GiveBack(unit);
            }
            else
            {
                unit.Update();
            }
        }
    }

    /// <summary>Ends and removes every unit, each with the cause it holds.</summary>
    public void Release()
    {
        var units = Units;
        for (var i = units.Count - 1; i >= 0; i--)
        {
            if (i >= units.Count)
            {
                continue;
            }

            var unit = units[i];
            unit.isFinish = true;
            unit.AfterUse();
            BuffTrace.Current?.End(unit);
            RemoveAt(units, i, unit);
            GiveBack(unit);
        }

        StopListening();
    }

    /// <summary>Pauses every unit in the list that hears the battle, in list order (the battle's "pause").</summary>
    public void PauseUnits() => Deliver(pause: true);

    /// <summary>Resumes every unit in the list that hears the battle, in list order (the battle's "resume").</summary>
    public void ResumeUnits() => Deliver(pause: false);

    /// <summary>Stops hearing the pause and the level's end (the battle's end, or a manager replaced).</summary>
    public void StopListening()
    {
        pauseListener?.Stop();
        levelEnd.Detach();
        hearingEnd.Clear();
    }

    /// <summary>The first unit, in list order, of that owner and id (finished ones that wait included).</summary>
    protected bool First(NormalControl owner, int id, out TUnit? found)
    {
        found = index.First(owner, Units, id, idOf);
        return found is not null;
    }

    /// <summary>A new list of every unit of that owner and id, in list order.</summary>
    protected bool All(NormalControl owner, int id, out List<TUnit> found)
    {
        found = index.Every(owner, Units, id, idOf);
        return found.Count > 0;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the owner's units of that id in list order; no allocation.</summary>
    protected int All(NormalControl owner, int id, List<TUnit> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var unit in index.Of(owner, Units))
        {
            if (unit.id == id)
            {
                into.Add(unit);
            }
        }

        return into.Count;
    }

    /// <summary>Sum of parameter <paramref name="index"/> over the owner's units of that id, without allocating.</summary>
    public float SumParamter(NormalControl owner, int id, int index, out int count)
    {
        count = 0;
        var sum = 0f;
        foreach (var unit in this.index.Of(owner, Units))
        {
            if (unit.id == id)
            {
                count++;
                var p = unit.Paramters;
                sum += index < p.Length ? p[index] : 0f;
            }
        }

        return sum;
    }

    /// <summary>The owner's units in list order (the manager's own list: do not change it).</summary>
    public List<TUnit> UnitsOf(NormalControl owner) => index.Of(owner, Units);

    /// <summary>Takes a unit out of the list at once, without ending it.</summary>
    public void Remove(TUnit unit) => index.Removed(unit, ReferenceLists.Remove(Units, unit), Units);

    /// <summary>
    /// The stacking rule before an add of <paramref name="id"/> on <paramref name="owner"/>: false (one log line,
    /// nothing cancelled) when the owner already has the id and the id has no stacking row.
    /// </summary>
    protected bool Admit(NormalControl owner, int id)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var list = UnitsOf(owner);
        var count = 0;
        TUnit? newest = null;
        foreach (var unit in list)
        {
            if (unit.id == id)
            {
                count++;
                newest = unit;
            }
        }

        if (count > 0)
        {
            if (ConfigBuffPoolV2.Instance?._datapoolv2.TryGetValue(id, out var row) != true)
            {
                Log.Error("buff " + id.ToString(CultureInfo.InvariantCulture) + " on " + owner.Name + " has no cfg_buff row; not added");
                return false;
            }

            var canAdd = row!.canAdd;
            if (canAdd == 0)
            {
                foreach (var unit in list)
                {
                    if (unit.id == id)
                    {
                        unit.Cancel(FinishCause.conflict);
                    }
                }
            }
            else if (canAdd > 0 && count >= canAdd)
            {
                newest!.Cancel(FinishCause.conflict);
            }
        }

        return true;
    }

    /// <summary>
    /// The start and the append of a bound unit; a parameter list too short for the kind is one log line and the
    /// unit goes back unstarted (none).
    /// </summary>
    protected TUnit? Start(TUnit created)
    {
        ArgumentNullException.ThrowIfNull(created);
        if (!created.CanStart())
        {
            GiveBack(created);
            return null;
        }

        created.BeforeUse();
        Append(created);
        return created;
    }

    /// <summary>An ended object made for <paramref name="id"/>, reset, or none when there is no such object.</summary>
    protected TUnit? Take(int id)
    {
        if (!spare.TryGetValue(id, out var stack) || !stack.TryPop(out var unit))
        {
            return null;
        }

        unit.Reset();
        return unit;
    }

    /// <summary>
    /// At battle load: for each id of <paramref name="counts"/>, that many idle objects (made by <paramref name="make"/>)
    /// and its effect names read (their first read splits them); then room in the lists for every idle object.
    /// </summary>
    protected void Reserve(Dictionary<int, int> counts, Func<int, TUnit> make)
    {
        ArgumentNullException.ThrowIfNull(counts);
        ArgumentNullException.ThrowIfNull(make);
        foreach (var (id, count) in counts)
        {
            if (ConfigBuffViewPoolV2.Instance?.GetDataById(id) is { } view)
            {
                _ = view.FxNames;
            }

            var stack = Spare(id);
            for (var i = stack.Count; i < count; i++)
            {
                stack.Push(make(id));
            }
        }

        room = 0;
        foreach (var idle in spare.Values)
        {
            room += idle.Count;
        }

        Units.Capacity = Math.Max(Units.Capacity, room);
        hearingEnd.Capacity = Math.Max(hearingEnd.Capacity, room);
        endWalk.Capacity = Math.Max(endWalk.Capacity, room);
    }

    /// <summary>Adds <paramref name="count"/> to the id's entry of <paramref name="counts"/>.</summary>
    protected static void Count(Dictionary<int, int> counts, int id, int count)
    {
        ArgumentNullException.ThrowIfNull(counts);
        counts[id] = counts.GetValueOrDefault(id) + count;
    }

    /// <summary>
    /// The effect records of type <typeparamref name="TRecord"/> in the skills of the battle's heroes and ships, each
    /// with the most units one cast of it can give a unit at once (see <see cref="Reach"/>).
    /// </summary>
    protected static List<(TRecord Record, int Reach)> SkillRecords<TRecord>(ArmyManager driver)
        where TRecord : SkillEffectParamtersV2, IEffectRecord
    {
        ArgumentNullException.ThrowIfNull(driver);
        var found = new List<(TRecord, int)>();
        var side = LargerSide(driver);
        void Take(SkillDataV2 skill)
        {
            foreach (var effect in skill.skillEffects ?? [])
            {
                if (effect.effectParamters is TRecord record)
                {
                    found.Add((record, Reach(skill, record.Duration, side)));
                }
            }
        }

        foreach (var unit in driver.normalList)
        {
            foreach (var skill in unit is HeroControl { heroData: { } hero } ? hero.skills : [])
            {
                Take(skill);
            }
        }

        foreach (var ship in driver.motherShips)
        {
            foreach (var skill in ship.motherShipData?.skills ?? [])
            {
                Take(skill);
            }
        }

        return found;
    }

    /// <summary>
    /// Units a skill's effect of <paramref name="duration"/> seconds can be on at once: one target, or a side for an
    /// area or the whole side; times the casts whose units can still live when the skill is cast again, plus the
    /// one a recast replaces, which leaves on the next update.
    /// </summary>
    protected static int Reach(SkillDataV2 skill, float duration, int side)
    {
        ArgumentNullException.ThrowIfNull(skill);
        var targets = skill.isArenaSelect || skill.targetType == FilterParamtersV2.all ? side : 1;
        var casts = skill.triggerCd > 0f && duration >= skill.triggerCd ? 1 + Math.Min(3, (int)MathF.Ceiling(duration / skill.triggerCd)) : 1;
        return targets * casts;
    }

    /// <summary>The fighters of the larger side: the most units one add command can reach.</summary>
    protected static int LargerSide(ArmyManager driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        var left = 0;
        var right = 0;
        foreach (var unit in driver.normalList)
        {
            if (unit.armyControlV2?.sideControl?.sideType == SideType.Right)
            {
                right++;
            }
            else
            {
                left++;
            }
        }

        return Math.Max(left, right);
    }

    /// <summary>
    /// At battle load: room in the index for every fighting unit as an owner, and the battle's pause and the
    /// level's end heard now rather than at the first add of the fight (which grew the messenger's and the level's
    /// handler lists inside a tick).
    /// </summary>
    protected void ReserveOwners(IReadOnlyList<NormalControl> owners)
    {
        ArgumentNullException.ThrowIfNull(owners);
        index.Reserve(owners.Count);
        (pauseListener ??= new PauseListener(PauseUnits, ResumeUnits)).Listen();
        levelEnd.Add(endUnits ??= EndUnits);
    }

    /// <summary>Appends a started unit to the list and its owner's index.</summary>
    protected void Append(TUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        BuffTrace.Current?.Start(unit);
        Units.Add(unit);
        index.Added(unit, Units);

        // One pause listener and one level-end dispatcher for all units: a unit adding its own copied the
        // messenger's listener arrays and the level's signal on every start and end.
        (pauseListener ??= new PauseListener(PauseUnits, ResumeUnits)).Listen();
        if (unit.HearsBattle && levelEnd.Add(endUnits ??= EndUnits) && ReferenceLists.IndexOf(hearingEnd, unit) < 0)
        {
            hearingEnd.Add(unit);
        }
    }

    private Stack<TUnit> Spare(int id)
    {
        if (!spare.TryGetValue(id, out var stack))
        {
            stack = new Stack<TUnit>();
            spare.Add(id, stack);
        }

        return stack;
    }

    // Only objects made for an id by the kinds' factory go back, and only kinds that leave nothing acting on them.
    private void GiveBack(TUnit unit)
    {
        if (unit.KindId >= 0 && unit.Reusable)
        {
            Spare(unit.KindId).Push(unit);
        }
    }

    /// <summary>
    /// The owner's body is gone (its <c>RaiseReallyDestroyed</c> calls this before its signal): every unit of the
    /// owner in the list ends with <see cref="FinishCause.ownerDead"/>, the last cause standing as for any cancel.
    /// </summary>
    public void OwnerGone(NormalControl owner)
    {
        foreach (var unit in index.Of(owner, Units))
        {
            unit.Cancel(FinishCause.ownerDead);
        }
    }

    // Copy, then walk, in joining order: a unit ended here may start others, which did not hear this end.
    private void EndUnits() => LevelEndHandlers.EachOfCopy(hearingEnd, endWalk, endUnit);

    private void Deliver(bool pause)
    {
        // Units that start while the message is delivered did not hear it.
        var units = Units;
        var count = units.Count;
        for (var i = 0; i < count && i < units.Count; i++)
        {
            if (!units[i].HearsBattle)
            {
                continue;
            }

            if (pause)
            {
                units[i].PauseGame();
            }
            else
            {
                units[i].ResumeGame();
            }
        }
    }

    private void RemoveAt(List<TUnit> units, int i, TUnit unit)
    {
        units.RemoveAt(i);
        index.Removed(unit, true, units);
    }

    private static void End(TUnit unit) => unit.SwitchToFinishState();

    private static int Id(TUnit unit) => unit.id;
}
