using System.Collections;

namespace Client.ScriptHost;

/// <summary>Script classes that are stepwise routines: enumerators over objects that the engine resumes each frame.</summary>
public sealed class RoutineAdapter : ScriptAdaptor
{
    private static readonly Type[] Contracts = [typeof(IEnumerator<object>), typeof(IEnumerator), typeof(IDisposable)];

    public override Type? AdaptedType => null;

    public override IReadOnlyList<Type> AdaptedTypes => Contracts;

    public override Type PeerType => typeof(IEnumerator);

    public override object? CreatePeer(ScriptDomain appdomain, object instance) => instance as IEnumerator;
}
