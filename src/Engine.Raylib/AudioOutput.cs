using Engine.Audio;
using Engine.Core;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Feeds the engine mixer to a Raylib audio stream. When no audio device can be opened it logs one warning and
/// goes silent: the mixer then advances by frame time, so sources still end and loop on time.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    public const string NoDeviceWarning = "No audio device could be opened; sound is off.";
    private const int FramesPerBuffer = 2048;

    private readonly float[] buffer = new float[FramesPerBuffer * 2];
    private AudioStream stream;
    private bool deviceOpen;

    public bool IsSilent => !deviceOpen;

    public void Open(int outputRate)
    {
        AlsaQuiet.Apply();
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Log.Warning(NoDeviceWarning);
            return;
        }

        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        stream = Raylib_cs.Raylib.LoadAudioStream((uint)outputRate, 32, 2);
        Raylib_cs.Raylib.PlayAudioStream(stream);
        deviceOpen = true;
    }

    /// <summary>Once per frame: refills whatever buffers the device has played.</summary>
    public unsafe void Pump(AudioMixer mixer, float unscaledDelta)
    {
        if (!deviceOpen)
        {
            mixer.Advance(unscaledDelta);
            return;
        }

        while (Raylib_cs.Raylib.IsAudioStreamProcessed(stream))
        {
            mixer.Mix(buffer);
            fixed (float* p = buffer)
            {
                Raylib_cs.Raylib.UpdateAudioStream(stream, p, FramesPerBuffer);
            }
        }
    }

    public void Dispose()
    {
        if (deviceOpen)
        {
            Raylib_cs.Raylib.UnloadAudioStream(stream);
            Raylib_cs.Raylib.CloseAudioDevice();
            deviceOpen = false;
        }
    }
}
