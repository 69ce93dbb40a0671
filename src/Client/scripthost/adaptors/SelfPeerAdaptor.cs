namespace Client.ScriptHost;

/// <summary>
/// An adaptor whose script classes derive from (or implement) the base natively: virtual calls reach the script's
/// overrides directly, so the script object is its own engine-side peer.
/// </summary>
public abstract class SelfPeerAdaptor<TBase> : ScriptAdaptor
    where TBase : class
{
    public override Type? AdaptedType => typeof(TBase);

    public override Type PeerType => typeof(TBase);

    public override object? CreatePeer(ScriptDomain appdomain, object instance) => instance as TBase;
}
