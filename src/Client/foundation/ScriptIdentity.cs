using Client.ScriptHost;

namespace Client.Foundation;

/// <summary>Tells script objects and the adaptors that stand for them apart, for identity-aware helpers.</summary>
internal static class ScriptIdentity
{
    /// <summary>Whether <paramref name="o"/> is an engine-side peer standing for a script object.</summary>
    public static bool IsAdaptor(object o) => o is IHotInstancePeer;

    /// <summary>The script object a peer stands for; none when it stands for none.</summary>
    public static object? InstanceOf(object adaptor) => (adaptor as IHotInstancePeer)?.HotInstance;

    /// <summary>Whether <paramref name="o"/> is an object of a class of the loaded script.</summary>
    public static bool IsScriptObject(object o) => ScriptRuntimeManager.appdomain?.IsHotType(o.GetType()) == true;
}
