using System.Reflection;
using System.Runtime.Loader;

namespace Client.ScriptHost;

/// <summary>
/// The collectible load context of one script domain. It resolves nothing itself, so every reference of the
/// script (engine, client, class library, serializers) comes from the default context and types are shared.
/// </summary>
internal sealed class ScriptLoadContext : AssemblyLoadContext
{
    public ScriptLoadContext()
        : base("HotFix", isCollectible: true)
    {
    }

    protected override Assembly? Load(AssemblyName assemblyName) => null;
}
