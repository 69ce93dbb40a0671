namespace Engine.Audio;

/// <summary>One request made by an audio source: what, which clip, on which object, how loud, in which frame.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string ObjectName, string ClipName, float Volume, bool Loop, int Frame);
