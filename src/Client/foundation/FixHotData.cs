using System.Collections;

namespace Client.Foundation;

/// <summary>Access to the script's hero data.</summary>
public class FixHotData
{
    /// <summary>
    /// The script's data object of the hero with database id <paramref name="id"/>, from the data pool's
    /// "herosDic"; none when the dictionary does not hold the id. A missing data pool or a "herosDic" that is not
    /// a dictionary fails.
    /// </summary>
    public static object? DataPool_herosDic(long id)
    {
        var pool = ScriptRuntimeManager.DataPoolObj
            ?? throw new InvalidOperationException("The script's data pool (\"DataPool\") is not available.");
        var heroes = ScriptRuntimeManager.Invoke(pool, [new("herosDic", InvokeType.Field)]) as IDictionary
            ?? throw new InvalidOperationException("The data pool's \"herosDic\" is not a dictionary.");
        object key = id;
        return heroes.Contains(key) ? heroes[key] : null;
    }
}
