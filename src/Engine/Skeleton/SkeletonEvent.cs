namespace Engine.Skeleton;

/// <summary>A timed event of a skeletal clip: its name and text are delivered when playback passes its time.</summary>
public readonly record struct SkeletonEvent(float Time, string Name, string Text);
