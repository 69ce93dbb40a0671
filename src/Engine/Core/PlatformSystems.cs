using Engine.Audio;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Core;

/// <summary>Adds the input, render and audio frame systems for a backend's devices. Call right after <see cref="EngineRuntime.Start"/>.</summary>
public static class PlatformSystems
{
    public static void Install(IPlatformBackend platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        RendererRegistry.Reset();
        EngineRuntime.AddSystem(new InputSystem(platform.Input));
        if (platform.Renderer != null)
        {
            EngineRuntime.AddSystem(new RenderSystem(platform.Renderer));
        }

        EngineRuntime.AddSystem(AudioSystem.Install(platform.Audio));
    }
}
