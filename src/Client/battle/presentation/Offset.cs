using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>Scrolls its renderer's main texture: the offset is game time times the two speeds.</summary>
public sealed class Offset : Component
{
    public float scrollSpeedx = 0.5f;
    public float scrollSpeedy = 0.5f;

    private Renderer? rend;

    protected override IEnumerator? Start()
    {
        rend = GetComponent<Renderer>();
        return null;
    }

    protected override void Update()
    {
        if (IsNone(rend))
        {
            return;
        }

        var t = Time.TimeSinceStart;
        rend.Material.MainTextureOffset = new Vector2(t * scrollSpeedx, t * scrollSpeedy);
    }
}
