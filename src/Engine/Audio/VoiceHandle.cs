namespace Engine.Audio;

/// <summary>Names one playing voice of an <see cref="AudioMixer"/>; stale once the voice ends.</summary>
public readonly record struct VoiceHandle(int Index, int Generation)
{
    public static VoiceHandle None => default;

    public bool IsNone => Generation == 0;
}
