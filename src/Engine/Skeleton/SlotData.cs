using Engine.Rendering;

namespace Engine.Skeleton;

/// <summary>A drawing slot: the bone it follows, the attachment it shows in the setup pose (none hides it) and its tint. Slots draw in list order.</summary>
public sealed record SlotData(string Name, int Bone, string? Attachment, Color Color);
