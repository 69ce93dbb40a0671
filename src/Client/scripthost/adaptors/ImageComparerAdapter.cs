using Engine.Ui;

namespace Client.ScriptHost;

/// <summary>Script comparers of two UI pictures, used by sorts of pictures.</summary>
public sealed class ImageComparerAdapter : SelfPeerAdaptor<IComparer<UiSprite>>;
