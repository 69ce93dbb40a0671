using Client.Battle.Model;
using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>
/// Measures one battle from its start: game time and the blows the floating numbers counted since then, and at any
/// moment the survivors of each side, for the result line and the result screen alike. Main thread only.
/// </summary>
public sealed class BattleMeter
{
    private readonly ArmyManager driver;
    private readonly float startedAt;
    private readonly int hits;
    private readonly int criticals;
    private readonly int dodges;

    // The manager that counts this battle's numbers, held so the count stays readable after the scene is gone.
    private readonly mPopEntryManagerV2 numbers;

    private BattleMeter(ArmyManager driver)
    {
        this.driver = driver;
        numbers = mPopEntryManagerV2.Instance;
        startedAt = Time.TimeSinceStart;
        (hits, criticals, dodges) = Blows();
    }

    /// <summary>Starts measuring the battle of <paramref name="driver"/> now.</summary>
    public static BattleMeter Start(ArmyManager driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        return new BattleMeter(driver);
    }

    /// <summary>The battle so far. A hit is a blow that landed (normal, critical or skill); a dodged blow is only a dodge.</summary>
    public BattleSummary Summary()
    {
        var (left, right) = (0, 0);
        foreach (var unit in driver.normalList)
        {
            if (unit.fightData is not { dqxl: > 0 } data)
            {
                continue;
            }

            var side = unit.armyControlV2?.armyData?.sideType ?? data.side_Type;
            _ = side == SideType.Left ? left++ : right++;
        }

        SideType? winner = driver.sides.Length < 2 ? null
            : driver.sides[0].allArmyList.Count > 0 && driver.sides[1].allArmyList.Count == 0 ? SideType.Left
            : driver.sides[1].allArmyList.Count > 0 && driver.sides[0].allArmyList.Count == 0 ? SideType.Right
            : null;
        var (h, c, d) = Blows();
        return new BattleSummary(winner, Time.TimeSinceStart - startedAt, left, right, h - hits, c - criticals, d - dodges);
    }

    private (int Hits, int Criticals, int Dodges) Blows()
    {
        var criticals = numbers.Tally(PopEntryType.beNormalBaoJiAttacked);
        var hits = numbers.Tally(PopEntryType.beNormalAttacked) + criticals + numbers.Tally(PopEntryType.beSkillAttacked);
        return (hits, criticals, numbers.Tally(PopEntryType.shanbi));
    }
}
