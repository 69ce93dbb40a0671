using Client.Foundation;

namespace Client.ScriptHost;

/// <summary>Where the script's constructions of program delegate types end up: its callback becomes the program's type through the domain's convertors.</summary>
public static class DelegateBridge
{
    /// <summary>The open <see cref="ToTarget{T}"/>, which the call-site rewrite points delegate constructions at.</summary>
    internal static readonly System.Reflection.MethodInfo Target = typeof(DelegateBridge).GetMethod(nameof(ToTarget))!;

    /// <summary>The script callback as a <typeparamref name="T"/>, converted by the current domain's delegate manager.</summary>
    public static T ToTarget<T>(Delegate generic)
        where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(generic);
        var domain = ScriptRuntimeManager.appdomain;
        return domain == null ? (T)Delegate.CreateDelegate(typeof(T), generic.Target, generic.Method) : (T)domain.Delegates.Convert(generic, typeof(T));
    }
}
