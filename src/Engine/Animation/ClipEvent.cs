namespace Engine.Animation;

/// <summary>
/// A timed event of a clip: its text is delivered when playback passes its time. With a <paramref name="Function"/>,
/// the event also calls that operation by name, with the text as its one argument, on every component of the
/// playing object (no receiver is required), as an engine animation event does.
/// </summary>
public readonly record struct ClipEvent(float Time, string Text, string? Function = null);
