/*
 * Builds the path-debug scene once through Start, then relies on AfterFrame being called
 * repeatedly. Each call polls the followers' routes and gives up at the first one still under way;
 * the arrived flag keeps the report to one line.
 */
using System.Globalization;
using Client.Battle.Behaviour;
using Client.Battle.Presentation;
using Engine.Timing;

namespace App;

/// <summary>The movement test scene of --path-debug: built at the start, with one line when every follower stands on its goal.</summary>
internal sealed class PathDebugRun
{
    private readonly IReadOnlyList<TestCode> followers;
    private bool arrived;

    private PathDebugRun(IReadOnlyList<TestCode> followers)
    {
        this.followers = followers;
    }

    public static PathDebugRun Start()
    {
        var followers = PathDebugScene.Build();
        RunReport.Line(string.Create(CultureInfo.InvariantCulture, $"Path debug: {followers.Count} followers on the scene grid, a patrol and a mover"));
        return new PathDebugRun(followers);
    }

    public void AfterFrame()
    {
        if (arrived)
        {
            return;
        }

        foreach (var follower in followers)
        {
            // A follower counts as arrived once pathArray is null and curIndex is on the route's
            // last index, 4 for a Length of 5; one without a route holds the report back.
            if (follower.pathArray is not null || follower.pathDefinition is not { } route || route.curIndex < route.Length - 1)
            {
                return;
            }
        }

        arrived = true;
        RunReport.Line(string.Create(CultureInfo.InvariantCulture, $"Path debug: every follower reached its goal after {Time.TimeSinceStart:0.0} s"));
    }
}
