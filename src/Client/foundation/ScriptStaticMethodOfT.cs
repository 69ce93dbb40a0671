using System.Reflection;
using Client.ScriptHost;

namespace Client.Foundation;

/// <summary>
/// A public static method of the script, called through a delegate made once per script domain rather than by
/// reflection on every call, which boxes the arguments and compiles an invoke stub at the second call. The method
/// is found by class name, method name and the delegate's parameter types; none when the domain has no such method.
/// </summary>
public sealed class ScriptStaticMethod<TDelegate>(string className, string methodName) : ScriptStaticMethod
    where TDelegate : Delegate
{
    private ScriptDomain? madeFor;
    private TDelegate? call;

    /// <summary>The delegate for the current script domain; none without a domain or such a method.</summary>
    public TDelegate? Get()
    {
        var domain = ScriptRuntimeManager.s_AppDomain;
        if (!ReferenceEquals(domain, madeFor))
        {
            madeFor = domain;
            call = Make(domain);
        }

        return call;
    }

    protected override void Forget()
    {
        madeFor = null;
        call = null;
    }

    private TDelegate? Make(ScriptDomain? domain)
    {
        if (domain?.GetType(className) is not { } type)
        {
            return null;
        }

        var parameters = typeof(TDelegate).GetMethod("Invoke")!.GetParameters();
        var types = new Type[parameters.Length];
        for (var i = 0; i < types.Length; i++)
        {
            types[i] = parameters[i].ParameterType;
        }

        return type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Static, types) is { } method
            ? (TDelegate?)Delegate.CreateDelegate(typeof(TDelegate), method, throwOnBindFailure: false)
            : null;
    }
}
