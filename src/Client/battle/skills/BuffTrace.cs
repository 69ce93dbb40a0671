using System.Globalization;
using Client.Battle.Model;
using Engine.Core;
using Engine.Timing;

namespace Client.Battle.Skills;

/// <summary>
/// A battle's record of buff and debuff units: each start, each act and each end with its cause, one line each
/// with the game time. Off unless a battle's session is given one (it then allocates a line per event).
/// </summary>
public sealed class BuffTrace
{
    private readonly List<string> lines = [];

    /// <summary>The current battle's trace, or none.</summary>
    public static BuffTrace? Current => BattleSession.Exists ? BattleSession.Current.BuffTrace : null;

    public IReadOnlyList<string> Lines => lines;

    /// <summary>Ids seen starting and ending, for coverage checks.</summary>
    public HashSet<string> Started { get; } = [];

    public HashSet<string> Ended { get; } = [];

    public void Start(BaseUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        Started.Add(Key(unit));
        Write(unit, "start");
    }

    public void Act(BaseUnit unit) => Write(unit, "act");

    public void End(BaseUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        Ended.Add(Key(unit));
        Write(unit, "end " + unit.finishCause.ToString());
    }

    public static string Key(BaseUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        return (unit is DeBuffUnit ? "debuff " : "buff ") + unit.id.ToString(CultureInfo.InvariantCulture);
    }

    private void Write(BaseUnit unit, string what)
    {
        var owner = unit.owner is { } o && !EngineObject.IsNone(o) ? o.Name : "none";
        lines.Add(Time.TimeSinceStart.ToString("F2", CultureInfo.InvariantCulture) + " " + Key(unit) + " on " + owner + " " + what);
    }
}
