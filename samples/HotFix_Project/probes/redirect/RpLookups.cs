using Engine.Core;

/// <summary>
/// Single lookups of a script class made from the script's own code, so a benchmark times the rewritten call site
/// the way scripts run it.
/// </summary>
public static class RpLookups
{
    /// <summary>Looks up the first <see cref="RpAdded"/> on the object that many times; gives how many found one.</summary>
    public static int Count(SceneObject go, int calls)
    {
        var found = 0;
        for (var i = 0; i < calls; i++)
        {
            found += go.GetComponent<RpAdded>() is null ? 0 : 1;
        }

        return found;
    }
}
