/*
 * Builds a hero's stat record in one of three ways: from the hero table alone, from a script
 * battle unit combined with the table row, or as a revived copy of an existing record. Each way
 * looks up the table row first, then fills the fighter properties through AddProp, then creates
 * the skill records. GlobalShareFightData uses the table constructor for the tutorial battle and
 * the script one for ordinary battles. Once built, the record is queried for skills by activeType:
 * HeroControl asks for the start skills, and CurCanTriggerSkill picks an attack skill. Array order
 * decides which skill wins when several qualify.
 */
using System.Collections;
using Client.Battle.Skills;
using Client.Foundation;

namespace Client.Battle.Model;

/// <summary>The stat record of a hero: the fighter stats, the hero's table row and its skill records.</summary>
public class HeroData : FightData
{
    /// <summary>Scratch array of the trigger roll, shared by every hero.</summary>
    public static float[] tempFloatArr = new float[2];

    /// <summary>
    /// Stays null after the parameterless constructor, and heroId and heroName throw until it is
    /// set.
    /// </summary>
    public ConfigHeroVo? heroVo;
    public HeroSkillDataV2[] skills = [];

    /// <summary>
    /// Leaves the stats and heroVo unfilled; CopyOne starts from this and fills them itself.
    /// </summary>
    public HeroData()
    {
    }

    /// <summary>From the hero table. Heroes whose id ends above 50 have no skills (an empty array).</summary>
    public HeroData(SideType side_type, int heroId)
    {
        var row = HeroRow(heroId);
        heroVo = row;
        AddProp(BaseFightProp.side_Type, side_type);
        AddProp(BaseFightProp.shuXing_Type, (ShuXingType)row.damage_type);
        AddProp(FightProp.hp, row.hp);
        AddProp(FightProp.hpLimit, row.hp);
        AddProp(FightProp.aiType, row.ai_Type);
        AddProp(FightProp.daoYaoNum, 10);
        AddProp(FightProp.atk, row.atk);
        AddProp(FightProp.def, row.def);
        AddProp(FightProp.crit, row.crit);
        AddProp(FightProp.crit_multi, row.crit_multi);
        AddProp(FightProp.dodge, row.dodge);
        AddProp(FightProp.lightResist, row.light_resist);
        AddProp(FightProp.fire_range, row.fire_range);
        AddProp(FightProp.move_speed, row.move_speed);
        AddProp(FightProp.atk_speed, row.atk_speed);
        AddProp(FightProp.huiFuAdd, 0f);
        // The last two digits decide: 1050 gives 50 and gets skills, 1051 gives 51 and keeps the
        // empty array.
        if (heroId % 100 <= 50)
        {
            // A row without skill ids counts as an empty list, so it fails below with a count of
            // 0. Ids after the fourth are ignored.
            var ids = row.skill_ids ?? [];
            if (ids.Length < 4)
            {
                throw BattleDataError.Missing("Hero " + heroId + " lists " + ids.Length + " skill ids; four are needed.");
            }

            skills = new HeroSkillDataV2[4];
            for (var i = 0; i < 4; i++)
            {
                // The first argument is the slot counted from 1, and table heroes have all four
                // skills at level 1.
                skills[i] = new HeroSkillDataV2(i + 1, ids[i], 1);
            }
        }
    }

    /// <summary>From the script's battle unit: its stats as sent (a hero may start below its HP limit) and its skills.</summary>
    public HeroData(SideType side_type, object curUnit)
    {
        ArgumentNullException.ThrowIfNull(curUnit);
        var soulId = ScriptRecord.Int(curUnit, "soulId");
        var curHp = (float)ScriptRecord.Double(curUnit, "curHp");
        var hp = (float)ScriptRecord.Double(curUnit, "hp");
        var atk = (float)ScriptRecord.Double(curUnit, "atk");
        var defense = (float)ScriptRecord.Double(curUnit, "defense");
        var crit = (float)ScriptRecord.Double(curUnit, "crit");
        var critMulti = (float)ScriptRecord.Double(curUnit, "critMulti");
        var dodge = (float)ScriptRecord.Double(curUnit, "dodge");
        var lightResist = (float)ScriptRecord.Double(curUnit, "lightResist");
        var fireRange = (float)ScriptRecord.Double(curUnit, "fireRange");
        var moveSpeed = (float)ScriptRecord.Double(curUnit, "moveSpeed");
        var atkSpeed = (float)ScriptRecord.Double(curUnit, "atkSpeed");

        var row = HeroRow(soulId);
        heroVo = row;
        AddProp(BaseFightProp.side_Type, side_type);
        AddProp(BaseFightProp.shuXing_Type, (ShuXingType)row.damage_type);
        // Current HP and its limit come from separate script fields, so 600 of 2000 arrives
        // wounded; the table constructor uses row.hp for both.
        AddProp(FightProp.hp, curHp);
        AddProp(FightProp.hpLimit, hp);
        AddProp(FightProp.aiType, row.ai_Type);
        AddProp(FightProp.daoYaoNum, 10);
        bingZhong_Type = (BingZhongType)row.type;
        AddProp(FightProp.atk, atk);
        AddProp(FightProp.def, defense);
        AddProp(FightProp.crit, crit);
        AddProp(FightProp.crit_multi, critMulti);
        AddProp(FightProp.dodge, dodge);
        AddProp(FightProp.lightResist, lightResist);
        AddProp(FightProp.fire_range, fireRange);
        AddProp(FightProp.move_speed, moveSpeed);
        AddProp(FightProp.atk_speed, atkSpeed);
        AddProp(FightProp.huiFuAdd, 0f);

        IList soulSkill = ScriptRecord.List(curUnit, "soulSkill");
        // The script decides the number of skills, so there is no minimum of four here and an
        // empty list gives an empty array.
        skills = new HeroSkillDataV2[soulSkill.Count];
        for (var i = 0; i < skills.Length; i++)
        {
            var element = soulSkill[i] ?? throw new InvalidCastException("The script unit's \"soulSkill\" holds none at " + i + ".");
            skills[i] = new HeroSkillDataV2(i + 1, ScriptRecord.Int(element, "id"), ScriptRecord.Int(element, "level"));
        }
    }

    public int heroId => heroVo!.id;

    public string? heroName => heroVo!.name;

    /// <summary>Read and written by the script; nothing here adds to it.</summary>
    public float TotalDamage { get; set; }

    /// <summary>A fresh record for a revived hero: base values, HP = base limit × rate; the current AI type and heal bonus carry over.</summary>
    public HeroData CopyOne(float hpRate)
    {
        // The row is looked up again by id, which needs this record's heroVo to be set.
        var copy = new HeroData { heroVo = HeroRow(heroId) };
        copy.AddProp(BaseFightProp.side_Type, side_Type);
        copy.AddProp(BaseFightProp.shuXing_Type, shuXing_Type);
        // With a limit of 2000 and a rate of 0.3 the copy starts at 600 HP. The rate is not
        // clamped here.
        copy.AddProp(FightProp.hp, hpLimit * hpRate);
        copy.AddProp(FightProp.hpLimit, hpLimit);
        copy.AddProp(FightProp.aiType, ai_Type);
        // Set to 10 again as in the constructors, not carried over from this hero.
        copy.AddProp(FightProp.daoYaoNum, 10);
        copy.bingZhong_Type = bingZhong_Type;
        copy.AddProp(FightProp.atk, attack);
        copy.AddProp(FightProp.def, defense);
        copy.AddProp(FightProp.crit, luckRate);
        copy.AddProp(FightProp.crit_multi, luckMulitRate);
        copy.AddProp(FightProp.dodge, missRate);
        copy.AddProp(FightProp.lightResist, lightResist);
        copy.AddProp(FightProp.fire_range, fire_range);
        copy.AddProp(FightProp.move_speed, moveSpeed);
        copy.AddProp(FightProp.atk_speed, atkSpeed);
        copy.AddProp(FightProp.huiFuAdd, curHuiFuAdd);
        copy.skills = new HeroSkillDataV2[skills.Length];
        for (var i = 0; i < skills.Length; i++)
        {
            // New records keep the copy's skill objects separate from this hero's; slot numbers
            // restart from 1 in the same order.
            copy.skills[i] = new HeroSkillDataV2(i + 1, skills[i].viewId, skills[i].skillLevel);
        }

        return copy;
    }

    /// <summary>
    /// Null when the hero has no skill of this type; HeroControl then starts without an animated
    /// passive.
    /// </summary>
    public HeroSkillDataV2? StartTriggerAnimSkill() => First(3);

    public List<HeroSkillDataV2> StartTriggerSkills() => All(0);

    /// <summary>
    /// The same activeType that CurCanTriggerSkill scans, here regardless of cooldown, so
    /// HeroControl can put them all into entry cooldown.
    /// </summary>
    public List<HeroSkillDataV2> AttackTriggerSkills() => All(1);

    public HeroSkillDataV2? ChongFengTriggerSkill() => First(4);

    /// <summary>
    /// The attack-trigger skill that fires now: without the roll the first one, cooldown or not; with it the first
    /// not in cooldown whose roll hits. Allocates nothing.
    /// </summary>
    public HeroSkillDataV2? CurCanTriggerSkill(bool needCalTrigger)
    {
        // Earlier skills have priority: a later one is reached only when those before it are of
        // another type, cooling down or missed their roll.
        foreach (var skill in skills)
        {
            if (skill.activeType != 1)
            {
                continue;
            }

            if (!needCalTrigger)
            {
                return skill;
            }

            if (skill.isCD)
            {
                continue;
            }

            // A rate of 0.3 gives the weights 0.3 and 0.7, and index 0 is the hit. Both entries
            // are rewritten before each roll because other heroes use the same array.
            tempFloatArr[0] = skill.triggerRate;
            tempFloatArr[1] = 1f - skill.triggerRate;
            if (SkillManager.Choose(tempFloatArr) == 0)
            {
                return skill;
            }
        }

        // Reached when there is no attack skill, or when each one was cooling down or missed.
        return null;
    }

    /// <summary>
    /// Fails alike when the table is not loaded and when the row is absent, so callers use the
    /// result without a null check.
    /// </summary>
    private static ConfigHeroVo HeroRow(int heroId) =>
        ConfigHeroPool.Instance?.GetConfigHeroVo(heroId) ?? throw BattleDataError.Missing("The hero table has no row for hero id " + heroId + ".");

    private HeroSkillDataV2? First(int activeType)
    {
        foreach (var skill in skills)
        {
            if (skill.activeType == activeType)
            {
                return skill;
            }
        }

        return null;
    }

    /// <summary>
    /// Makes a new list on each call, empty when nothing matches, so a caller may change it without
    /// touching skills.
    /// </summary>
    private List<HeroSkillDataV2> All(int activeType)
    {
        var list = new List<HeroSkillDataV2>();
        foreach (var skill in skills)
        {
            if (skill.activeType == activeType)
            {
                list.Add(skill);
            }
        }

        return list;
    }
}
