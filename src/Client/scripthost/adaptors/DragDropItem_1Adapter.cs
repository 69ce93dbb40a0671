namespace Client.ScriptHost;

/// <summary>Script drag items built on the program's drag item; the toolkit drives them like its own.</summary>
public sealed class DragDropItem_1Adapter : SelfPeerAdaptor<DragDropItem_1>;
