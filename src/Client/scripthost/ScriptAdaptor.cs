namespace Client.ScriptHost;

/// <summary>
/// A cross-binding adaptor: a program base class (or contract) that script classes may derive from, and the
/// engine-side peer that program code holds for a script object of such a class.
/// </summary>
public abstract class ScriptAdaptor
{
    /// <summary>The adapted base; null when the adaptor covers a list of contracts instead.</summary>
    public abstract Type? AdaptedType { get; }

    /// <summary>Every adapted base or contract.</summary>
    public virtual IReadOnlyList<Type> AdaptedTypes => AdaptedType is null ? [] : [AdaptedType];

    /// <summary>The type of the engine-side peers.</summary>
    public abstract Type PeerType { get; }

    /// <summary>
    /// The engine-side peer of a script object. Script classes derive natively, so for most bases the script
    /// object is its own peer.
    /// </summary>
    public abstract object? CreatePeer(ScriptDomain appdomain, object instance);
}
