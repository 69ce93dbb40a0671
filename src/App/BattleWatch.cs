using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;

namespace App;

/// <summary>
/// Follows whatever battle runs, the script's or the battle alone, after every frame: a line when it starts
/// fighting, and when its level flow ends, the result line (and in the trace the battle's state hash). The battle
/// alone ends the run there.
/// </summary>
internal sealed class BattleWatch
{
    private readonly TextWriter? trace;
    private readonly bool quitAtEnd;
    private ArmyManager? battle;
    private BattleMeter? meter;
    private bool ended;

    public BattleWatch(TextWriter? trace, bool quitAtEnd)
    {
        this.trace = trace;
        this.quitAtEnd = quitAtEnd;
    }

    /// <summary>The result of the last battle that ended, or null.</summary>
    public BattleSummary? LastResult { get; private set; }

    /// <summary>The state hash of the last battle that ended, or null.</summary>
    public string? LastStateHash { get; private set; }

    public void AfterFrame()
    {
        var driver = ArmyManager.Current;
        if (driver is null || EngineObject.IsNone(driver))
        {
            battle = null;
            return;
        }

        if (!ReferenceEquals(driver, battle))
        {
            (battle, meter, ended) = (driver, null, false);
        }

        var state = CurLevelStateManagerV2.Instance?.fsm?.curState?.stateName;
        if (meter is null)
        {
            if (state == nameof(CurLevelState.fight))
            {
                meter = BattleMeter.Start(driver);
                RunReport.Line(string.Create(
                    CultureInfo.InvariantCulture,
                    $"Battle: {driver.allArmyControlList.Count} armies, {driver.normalList.Count} units, seed {SkillManager.Instance.Seed}"));
            }

            return;
        }

        if (ended || state != nameof(CurLevelState.end))
        {
            return;
        }

        ended = true;
        LastResult = meter.Summary();
        LastStateHash = StateHash(driver);
        RunReport.Line(LastResult.ResultLine());
        trace?.WriteLine("state " + LastStateHash);
        trace?.Flush();
        if (quitAtEnd)
        {
            Application.Quit();
        }
    }

    /// <summary>Every unit's name, HP, state and place, living then dying, hashed: equal for the same battle played twice.</summary>
    public static string StateHash(ArmyManager driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        var text = new StringBuilder();
        foreach (var list in new[] { driver.normalList, driver.readyDeadNormalList })
        {
            foreach (var unit in list)
            {
                var p = unit.Transform.Position;
                text.Append(CultureInfo.InvariantCulture, $"{unit.Name}|{unit.fightData?.dqxl:R}|{unit.fsm?.curStateName}|{p.X:R},{p.Y:R};");
            }

            text.Append('#');
        }

        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }
}
