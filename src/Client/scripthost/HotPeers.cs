using System.Runtime.CompilerServices;

namespace Client.ScriptHost;

/// <summary>
/// The hosted behaviour that carries each script object. Held weakly per script object, so the table never keeps a
/// dropped domain alive; every behaviour of a domain is also listed so that dropping the domain can detach them.
/// </summary>
internal static class HotPeers
{
    private static readonly ConditionalWeakTable<object, HotBehaviourAdapter> Carriers = [];
    private static readonly List<HotBehaviourAdapter> Attached = [];

    public static HotBehaviourAdapter? CarrierOf(object instance) =>
        instance is Engine.Core.Component { HostPeer: HotBehaviourAdapter peer } ? peer
        : Carriers.TryGetValue(instance, out var carrier) ? carrier : null;

    public static void Link(object instance, HotBehaviourAdapter carrier)
    {
        Carriers.AddOrUpdate(instance, carrier);
        if (!Attached.Contains(carrier))
        {
            Attached.Add(carrier);
        }
    }

    public static void Unlink(object? instance, HotBehaviourAdapter carrier)
    {
        if (instance != null && Carriers.TryGetValue(instance, out var current) && ReferenceEquals(current, carrier))
        {
            Carriers.Remove(instance);
        }

        Attached.Remove(carrier);
    }

    /// <summary>Detaches every behaviour of a domain that is being dropped, so none keeps a script object.</summary>
    public static void DetachAll(ScriptDomain domain)
    {
        for (var i = Attached.Count - 1; i >= 0; i--)
        {
            var carrier = Attached[i];
            if (ReferenceEquals(carrier.AppDomain, domain) || carrier.AppDomain == null)
            {
                carrier.Detach();
            }
        }
    }
}
