using Engine.Core;

namespace Client.ScriptHost;

/// <summary>Gives the hub its after-render and GUI walks once per frame, right after the frame's drawing.</summary>
internal sealed class HubRenderSteps(UpdateMethodEvent hub) : IFrameSystem
{
    public void FrameStart()
    {
    }

    public void Render()
    {
        if (hub.IsAlive)
        {
            hub.WalkAfterRender();
            hub.WalkDrawGui();
        }
    }

    public void FrameEnd()
    {
    }

    public void Shutdown()
    {
    }
}
