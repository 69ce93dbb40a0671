using System.Numerics;

namespace Client.Battle.Presentation;

/// <summary>A hero's layout and animation profile, with the hero's own defaults.</summary>
public sealed class Hero_Meta_Info : Solider_Meta_Info
{
    public Hero_Meta_Info()
    {
        localScale = new Vector3(1.85f, 1.85f, 1.85f);
        localOffset = Vector3.Zero;
        boxCenter = new Vector2(0f, 2.2f);
        boxSize = new Vector2(3f, 5f);
        normalAttakWidth_jinZhan = 3;
        animationInfos = DefaultClips(true);
    }
}
