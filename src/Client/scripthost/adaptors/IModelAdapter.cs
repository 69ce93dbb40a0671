using Client.Foundation;

namespace Client.ScriptHost;

/// <summary>Script models held by the application facade.</summary>
public sealed class IModelAdapter : SelfPeerAdaptor<IModel>;
