namespace Client.ScriptHost;

/// <summary>Script classes that sorts compare through the general comparison contract.</summary>
public sealed class ComparableAdapter : SelfPeerAdaptor<IComparable>;
