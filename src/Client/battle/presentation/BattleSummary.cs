using System.Globalization;
using Client.Battle.Model;

namespace Client.Battle.Presentation;

/// <summary>How a battle went: the side left standing, its length in game seconds, the living units per side and the blows.</summary>
public sealed record BattleSummary(SideType? Winner, float Seconds, int LeftSurvivors, int RightSurvivors, int Hits, int Criticals, int Dodges)
{
    /// <summary>The one line a run prints at the end of a battle.</summary>
    public string ResultLine() => string.Create(
        CultureInfo.InvariantCulture,
        $"Result: {(Winner is { } side ? side + " wins" : "no side wins")} after {Seconds:0.0} s, survivors Left {LeftSurvivors} Right {RightSurvivors}, hits {Hits}, criticals {Criticals}, dodges {Dodges}");
}
