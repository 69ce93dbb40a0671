using Engine.Core;

namespace Client.ScriptHost;

/// <summary>Script component classes: the engine never hosts them itself; a <see cref="HotBehaviourAdapter"/> carries each one.</summary>
public sealed class BehaviourAdapter : ScriptAdaptor
{
    public override Type? AdaptedType => typeof(Component);

    public override Type PeerType => typeof(HotBehaviourAdapter);

    public override object? CreatePeer(ScriptDomain appdomain, object instance) => HotPeers.CarrierOf(instance);
}
