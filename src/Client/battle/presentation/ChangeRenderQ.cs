using System.Collections;
using Engine.Core;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>
/// Sets the render queue of its object's shared material on the first frame and every frame after (so a queue
/// changed by other code is overwritten), or once when <see cref="runOnlyOnce"/> is set. Every renderer sharing
/// that material takes the queue.
/// </summary>
public sealed class ChangeRenderQ : Component
{
    public int renderQueue = Shader.TransparentQueue;
    public bool runOnlyOnce;

    protected override IEnumerator? Start()
    {
        Apply();
        return null;
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (GetComponent<Renderer>() is { SharedMaterial: { IsAlive: true } material })
        {
            material.RenderQueue = renderQueue;
        }

        if (runOnlyOnce)
        {
            Enabled = false;
        }
    }
}
