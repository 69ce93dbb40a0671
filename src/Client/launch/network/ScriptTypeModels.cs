using System.Runtime.CompilerServices;
using Client.Foundation;
using Client.ScriptHost;

namespace Client.Launch;

/// <summary>One <see cref="ScriptTypeModel"/> per script domain; dropping a domain releases the serializer's caches of its types.</summary>
/// <remarks>Main thread only.</remarks>
public static class ScriptTypeModels
{
    private static readonly ConditionalWeakTable<ScriptDomain, ScriptTypeModel> Models = [];

    /// <summary>The model of the current script domain; fails while none is loaded.</summary>
    public static ScriptTypeModel Current => For(ScriptRuntimeManager.appdomain ?? throw new InvalidOperationException("no script domain is loaded"));

    /// <summary>Drops the model of a domain that is being dropped and the serializer's caches of collectible types,
    /// while no script code runs.</summary>
    public static void ForgetDomain(ScriptDomain domain)
    {
        Models.Remove(domain);
        ScriptTypeModel.ReleaseCollectible();
    }

    public static ScriptTypeModel For(ScriptDomain domain) => Models.GetValue(domain, static _ => new ScriptTypeModel("script domain"));
}
