using Client.Battle.Behaviour;

namespace Client.ScriptHost;

/// <summary>Script states run by the program's state machines.</summary>
public sealed class FsmStateAdapter : SelfPeerAdaptor<FsmState>;
