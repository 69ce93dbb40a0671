using System.Reflection;

namespace Client.ScriptHost;

/// <summary>One script method looked up once per object by name and parameter count; a miss is remembered too.</summary>
internal struct HotMethodCache
{
    private MethodInfo? method;
    private bool got;

    public readonly bool Got => got;

    public MethodInfo? Get(object instance, string name, int parameterCount) => Get(instance, name, parameterCount, null, null);

    public MethodInfo? Get(object instance, string name, int parameterCount, Type? preferred, Type? excluded)
    {
        if (!got)
        {
            got = true;
            method = HotMethods.Find(instance.GetType(), name, parameterCount, preferred, excluded);
        }

        return method;
    }

    /// <summary>Forgets the method but keeps it looked up: it stays missing.</summary>
    public void Drop() => method = null;

    public void Reset()
    {
        method = null;
        got = false;
    }
}
