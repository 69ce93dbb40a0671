/*
 * Builds a fixed battle in code, in the same shape as a server record. Record is a computed
 * property, so each read runs the whole initializer again, calls Unit once per army and shares no
 * list or object with an earlier read. Unit fills in what the rows leave out: the skills and
 * entityResist.
 */
namespace HotFix_Project.Battle;

/// <summary>
/// The sample battle: three armies a side with heroes, soldiers and ships from the sample tables. Each read gives
/// a fresh record, since the set-up may write boosts back into it.
/// </summary>
public static class SampleBattle
{
    public static BattleRecord Record => new()
    {
        seconds = 90,
        atker = new BattleSide
        {
            unit =
            [
                // Hero 1001 (melee brawler) with its stats as the server sent them, a little hurt.
                Unit(0, 1001, 2.8, 4200, 4800, 320, 140, 15, 1.6, 5, 110, 4.2, 1),
                Unit(4, 1004, 14, 3600, 3600, 230, 100, 10, 1.5, 6, 150, 4, 0.9),
                Unit(8, 1006, 22, 3000, 3000, 420, 80, 30, 2, 8, 80, 3.6, 0.6),
            ],
            ship = new BattleShip
            {
                id = 1,
                level = 3,
                equipId = [1206, 0, 1203],
                morale = 20,
                skill = [new SkillLevel { id = 10201, level = 1 }, new SkillLevel { id = 10301, level = 1 }],
            },
        },
        defer = new BattleSide
        {
            unit =
            [
                Unit(1, 1002, 2.6, 4200, 4200, 340, 120, 20, 1.7, 12, 130, 5, 1.1),
                Unit(3, 1003, 2.4, 6200, 6200, 240, 210, 8, 1.5, 4, 160, 3.4, 0.8),
                Unit(7, 1005, 16, 3400, 3400, 300, 90, 22, 1.8, 10, 90, 4, 1),
            ],
            ship = new BattleShip
            {
                id = 2,
                level = 2,
                equipId = [1205, 1207],
                morale = 500,
                skill = [new SkillLevel { id = 10401, level = 1 }],
            },
        },
    };

    /// <summary>
    /// The arguments go by position and are nearly all numbers of one type, so two swapped values
    /// still compile. The current hit points come before the full ones: hero 1001 enters with 4200
    /// of 4800.
    /// </summary>
    private static BattleUnit Unit(int pos, int soulId, double fireRange, double curHp, double hp, double atk, double defense,
        double crit, double critMulti, double dodge, double lightResist, double moveSpeed, double atkSpeed)
    {
        var skills = new List<SkillLevel>();
        for (var i = 1; i <= 4; i++)
        {
            // Skill ids are the hero id times ten plus 1 to 4, so hero 1001 gets 10011 to 10014.
            // These ids must exist wherever skills are looked up.
            skills.Add(new SkillLevel { id = (soulId * 10) + i, level = 1 });
        }

        return new BattleUnit
        {
            pos = pos,
            soulId = soulId,
            fireRange = fireRange,
            curHp = curHp,
            hp = hp,
            atk = atk,
            defense = defense,
            crit = crit,
            critMulti = critMulti,
            dodge = dodge,
            lightResist = lightResist,
            entityResist = 0,
            moveSpeed = moveSpeed,
            atkSpeed = atkSpeed,
            soulSkill = skills,
        };
    }
}
