using BenchmarkDotNet.Attributes;
using Client.Battle.Presentation;
using Engine.Audio;
using Engine.Core;
using Engine.Headless;

namespace Client.Bench;

/// <summary>
/// Twenty sounds started in one frame through the audio manager's slots (the last ones taking busy slots over)
/// against the same twenty starts on plain audio sources (goal: 0 bytes allocated per frame after warm-up).
/// </summary>
[MemoryDiagnoser]
public class SoundSlotsBenchmark
{
    private readonly AudioSource[] sources = new AudioSource[20];
    private HeadlessHost? host;
    private AudioManagerV2? audio;
    private AudioClip? clip;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        clip = AudioClip.Create("hit", 2205, 1, 22050);
        audio = AudioManagerV2.Instance;
        for (var i = 0; i < sources.Length; i++)
        {
            var source = new SceneObject("plain" + i).AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = clip;
            sources[i] = source;
        }

        // Warm-up: the record of what would play has reached its full size.
        for (var i = 0; i < NullAudio.Capacity / 20; i++)
        {
            StartTwentyThroughSlots();
            StartTwentyOnSources();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true)]
    public void StartTwentyOnSources()
    {
        foreach (var source in sources)
        {
            source.Play();
        }
    }

    [Benchmark]
    public void StartTwentyThroughSlots()
    {
        for (var i = 0; i < 20; i++)
        {
            audio!.PlaySound(clip);
        }
    }
}
