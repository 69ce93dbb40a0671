using System.Reflection;
using Client.Battle.Model;
using Client.Foundation;
using Client.ScriptHost;

namespace Client.Battle.Behaviour;

/// <summary>
/// The script's threat pool and its roll, looked up once per script domain and then called through delegates, so
/// the refresh of every army each second neither reflects nor boxes. A script whose members have another shape is
/// still served, through the reflective call chain. Main thread only.
/// </summary>
public sealed class ThreatRoll
{
    private bool looked;
    private Func<object?>? poolGetter;
    private object? boundTarget;
    private Func<BingZhongType, BingZhongType, int>? roll;

    /// <summary>The memo of the running script domain; none without one.</summary>
    public static ThreatRoll? Current => ScriptRuntimeManager.appdomain?.Memo<ThreatRoll>();

    /// <summary>The script's threat pool, as the call chain would give it; none when the domain lacks the class.</summary>
    public object? Pool()
    {
        if (!looked)
        {
            looked = true;
            poolGetter = BindPoolGetter();
        }

        return poolGetter is { } getter
            ? ScriptValues.ToProgram(getter())
            : ScriptRuntimeManager.Invoke(ThreatMgr.ThreatPoolClass, [new InvokeStack(ThreatMgr.ThreatPoolProperty, InvokeType.Property)]);
    }

    /// <summary>
    /// The pool's base threat for the pair of troop types: true with it when the answer is a whole number, else false
    /// with the answer the script gave. A failure inside the script reaches the caller.
    /// </summary>
    public bool TryRoll(object pool, BingZhongType mine, BingZhongType theirs, out int value, out object? answer)
    {
        var target = ScriptValues.Unwrap(pool);
        if (!ReferenceEquals(target, boundTarget))
        {
            boundTarget = target;
            roll = target is null ? null : BindRoll(target);
        }

        if (roll is { } bound)
        {
            answer = null;
            value = bound(mine, theirs);
            return true;
        }

        answer = RollByChain(pool, mine, theirs);
        value = answer is int whole ? whole : 0;
        return answer is int;
    }

    private static object? RollByChain(object pool, BingZhongType mine, BingZhongType theirs) =>
        ScriptRuntimeManager.Invoke(pool, [new InvokeStack(ThreatMgr.ThreatRollMethod, InvokeType.Method, [mine, theirs])]);

    private static Func<object?>? BindPoolGetter()
    {
        var type = ScriptRuntimeManager.appdomain?.GetType(ThreatMgr.ThreatPoolClass);
        var getter = type is null ? null : ScriptRuntimeManager.GetProperty(type, ThreatMgr.ThreatPoolProperty)?.GetMethod;
        return getter is { IsStatic: true, ReturnType.IsValueType: false } && getter.GetParameters().Length == 0
            ? getter.CreateDelegate<Func<object?>>()
            : null;
    }

    private static Func<BingZhongType, BingZhongType, int>? BindRoll(object target)
    {
        var method = ScriptRuntimeManager.GetMethod(target.GetType(), ThreatMgr.ThreatRollMethod, null);
        if (method is null || method.ReturnType != typeof(int) || !TakesTwoTroopTypes(method))
        {
            return null;
        }

        return method.IsStatic
            ? method.CreateDelegate<Func<BingZhongType, BingZhongType, int>>()
            : method.CreateDelegate<Func<BingZhongType, BingZhongType, int>>(target);
    }

    private static bool TakesTwoTroopTypes(MethodInfo method)
    {
        var parameters = method.GetParameters();
        return parameters.Length == 2 && parameters[0].ParameterType == typeof(BingZhongType) && parameters[1].ParameterType == typeof(BingZhongType);
    }
}
