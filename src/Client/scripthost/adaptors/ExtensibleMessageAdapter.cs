using ProtoBuf;

namespace Client.ScriptHost;

/// <summary>Script message classes that carry the serializer's extension data.</summary>
public sealed class ExtensibleMessageAdapter : SelfPeerAdaptor<IExtensible>;
