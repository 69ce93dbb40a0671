using Engine.Core;

namespace Client.Battle.Presentation;

/// <summary>A unit's layout and animation profile; its contents come with the presentation.</summary>
public class Solider_Meta_Info : Component
{
}
