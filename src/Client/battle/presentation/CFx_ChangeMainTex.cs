using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>Flips its renderer's main texture through <see cref="textures"/>, one every <see cref="changeInterval"/> seconds of game time.</summary>
public sealed class CFx_ChangeMainTex : Component
{
    public Texture2D[] textures = [];
    public float changeInterval = 0.33f;
    public Renderer? rend;

    protected override IEnumerator? Start()
    {
        rend = GetComponent<Renderer>();
        return null;
    }

    protected override void Update()
    {
        if (textures.Length == 0 || IsNone(rend) || !(changeInterval > 0f))
        {
            return;
        }

        var index = (int)(MathF.Floor(Time.TimeSinceStart / changeInterval) % textures.Length);
        rend.Material.MainTexture = textures[index];
    }
}
