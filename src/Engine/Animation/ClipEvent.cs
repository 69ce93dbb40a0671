namespace Engine.Animation;

/// <summary>A timed event of a clip: its text is delivered when playback passes its time.</summary>
public readonly record struct ClipEvent(float Time, string Text);
