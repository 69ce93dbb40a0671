using Engine.Core;

namespace Client.Story;

/// <summary>A press-and-hold repeat button; here only the type, which script callbacks take.</summary>
public sealed class LongPressButton : Component
{
}
