using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Headless;

public sealed partial class HeadlessHost
{
    /// <summary>The recording renderer.</summary>
    public HeadlessRenderer Renderer { get; private set; } = null!;

    /// <summary>The recording, silent audio device.</summary>
    public NullAudio Audio { get; private set; } = null!;

    /// <summary>Input for the test to script; events queued now arrive at the start of the next frame.</summary>
    public ScriptedInput Input { get; private set; } = null!;

    /// <summary>The draws of the last frame, in drawing order.</summary>
    public DrawList Draws => Renderer.Draws;

    partial void OnStarted()
    {
        Renderer = new HeadlessRenderer();
        Audio = new NullAudio();
        Input = new ScriptedInput();
        Backend.Renderer = Renderer;
        Backend.Audio = Audio;
        Backend.Input = Input;
        PlatformSystems.Install(Backend);
    }
}
