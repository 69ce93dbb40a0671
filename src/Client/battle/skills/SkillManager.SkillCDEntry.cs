using Client.Battle.Model;

namespace Client.Battle.Skills;

public sealed partial class SkillManager
{
    // Ended cooldowns, every field cleared, for the next cast to take: a cast made one per cooldown.
    private readonly Stack<SkillCDEntry> spareCds = new();
    private int cdRoom;
    private int entryRoom;

    /// <summary>
    /// At battle load: idle cooldown and delayed-command entries, and room in the pass's lists, for the skills of the
    /// battle's heroes and ships (two cooldowns a skill, its own and the entry one, four pending commands, and two
    /// skill objects running, retiring or idle).
    /// </summary>
    public void ReserveEntries(ArmyManager driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        var skillCount = 1;
        foreach (var unit in driver.normalList)
        {
            skillCount += unit is HeroControl { heroData: { } hero } ? hero.skills.Length : 0;
        }

        foreach (var ship in driver.motherShips)
        {
            skillCount += ship.motherShipData?.skills.Length ?? 0;
        }

        var cds = 2 * skillCount;
        var entries = 4 * skillCount;
        cdRoom = Math.Max(cdRoom, cds);
        entryRoom = Math.Max(entryRoom, entries);
        ReserveSkillObjects(CastsAtOnce * skillCount);
        curSkillCDEntrys.Capacity = Math.Max(curSkillCDEntrys.Capacity, cdRoom);
        curSkillEffectEntry.Capacity = Math.Max(curSkillEffectEntry.Capacity, entryRoom);
        while (spareCds.Count < cds)
        {
            spareCds.Push(new SkillCDEntry());
        }

        while (spareEntries.Count < entries)
        {
            spareEntries.Push(new SkillEffectEntry());
        }
    }

    private SkillCDEntry TakeCd(BaseControl? owner, SkillDataV2 data, float cd)
    {
        var entry = spareCds.Count > 0 ? spareCds.Pop() : new SkillCDEntry();
        entry.owner = owner;
        entry.skillData = data;
        entry.cd = cd;
        entry.curLeft = cd;
        return entry;
    }

    // Once out of the list and ended: nobody else holds a cooldown entry.
    private void GiveBack(SkillCDEntry entry)
    {
        entry.Clear();
        spareCds.Push(entry);
    }

    /// <summary>One running cooldown: it keeps its skill's <c>isCD</c> set and raises the skill's signals. It ignores the battle's pause.</summary>
    public sealed class SkillCDEntry
    {
        public BaseControl? owner;
        public float cd;
        public float curLeft;
        public float timer;
        public SkillDataV2? skillData;
        public Action? startCDsignal;
        public Action<float>? duringCDsignal;
        public Action? endCDsignal;
        public float rate;

        public void OnStart()
        {
            if (skillData is not null)
            {
                skillData.isCD = true;
            }

            timer = 0f;
            startCDsignal?.Invoke();
            skillData?.startCDsignal?.Invoke();
        }

        public void OnUpdate()
        {
            timer += PassStep;
            curLeft = cd - timer;
            rate = curLeft / cd;
            duringCDsignal?.Invoke(rate);
            skillData?.duringCDsignal?.Invoke(rate);
        }

        public void OnEnd()
        {
            if (skillData is not null)
            {
                skillData.isCD = false;
            }

            endCDsignal?.Invoke();
            skillData?.endCDsignal?.Invoke();
        }

        /// <summary>Every field as a new entry has it.</summary>
        internal void Clear()
        {
            owner = null;
            cd = 0f;
            curLeft = 0f;
            timer = 0f;
            skillData = null;
            startCDsignal = null;
            duringCDsignal = null;
            endCDsignal = null;
            rate = 0f;
        }
    }
}
