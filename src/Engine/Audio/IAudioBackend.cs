namespace Engine.Audio;

/// <summary>The sound side of a platform backend.</summary>
public interface IAudioBackend
{
}
