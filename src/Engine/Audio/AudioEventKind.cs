namespace Engine.Audio;

/// <summary>What an audio source asked for.</summary>
public enum AudioEventKind
{
    Play,
    PlayOneShot,
    Stop,
    Pause,
}
