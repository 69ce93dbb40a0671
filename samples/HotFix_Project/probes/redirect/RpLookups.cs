using Engine.Core;

/// <summary>
/// Single lookups of a script class made from the script's own code, so a benchmark times the rewritten call site
/// the way scripts run it and tests drive the walk through it.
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

    /// <summary>The first behaviour of the named class ("RpUnit", "HotBase" or "HotDerived") on the object.</summary>
    public static Component? First(SceneObject go, string asked) => asked switch
    {
        "HotBase" => go.GetComponent<HotBase>(),
        "HotDerived" => go.GetComponent<HotDerived>(),
        _ => go.GetComponent<RpUnit>(),
    };

    /// <summary><see cref="First"/> asked of a component: its object is searched.</summary>
    public static Component? FirstOf(Component c, string asked) => asked switch
    {
        "HotBase" => c.GetComponent<HotBase>(),
        "HotDerived" => c.GetComponent<HotDerived>(),
        _ => c.GetComponent<RpUnit>(),
    };
}
