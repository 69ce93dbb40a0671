namespace Engine.Skeleton;

/// <summary>A bone of the setup pose: its parent (-1 for a root) and its place, turn (degrees) and scale in the parent's space.</summary>
public sealed record BoneData(string Name, int Parent, float X, float Y, float Rotation, float ScaleX = 1f, float ScaleY = 1f);
