/*
 * Holds the hero's variant of the unit layout profile as plain data: field initialisers give the
 * head-display defaults, and the constructor then replaces values inherited from
 * Solider_Meta_Info. LayoutProfiles.ForHero falls back to a new instance when loading yields null,
 * so these defaults are then the whole layout.
 */
using System.Numerics;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>A hero's layout and animation profile: the unit profile with the hero's head-display layout.</summary>
public sealed class Hero_Meta_Info : Solider_Meta_Info
{
    public Vector3 localShadowPos = new(0.02f, -0.83f, 0f);
    public Vector3 localShadowScale = new(3f, 3f, 1f);
    public Vector3 localTopNameLablelPos = new(0.18f, 8.81f, 0f);
    public Vector3 localTopNameLablelScale = new(4.68f, 6.23f, 1f);
    /// <summary>
    /// Channels run from 0 to 1, so byte values are divided by 255f; 132 becomes about 0.518.
    /// </summary>
    public Color leftNameLabelColor = new(1f, 132f / 255f, 0f, 1f);
    public Color rightNameLabelColor = new(0f, 198f / 255f, 1f, 1f);
    public Vector3 localTopHUDlPos = new(-2.63f, 8.4f, 0f);
    public Vector3 localTopHUDScale = new(8.35f, 5.41f, 1f);
    /// <summary>
    /// Same x as localTopHUDlPos but 3 units higher (11.4 against 8.4).
    /// </summary>
    public Vector3 localTopHUDPosOfWorldBoss = new(-2.63f, 11.4f, 0f);
    public Vector3 localTopHUDScaleOfWorldBoss = Vector3.One;
    public Vector3 localTopSignPos = Vector3.One;
    public Vector3 localTopSignScale = Vector3.One;
    public Vector3 localTopSignZhuLiPos = Vector3.One;
    public Vector3 localTopSignZhuLiScale = Vector3.One;
    public Vector3 localTopJianPos = Vector3.One;
    public Vector3 localTopJianScale = Vector3.One;
    public Vector3 localTopJiangDiPos = Vector3.One;
    public Vector3 localTopJiangDiScale = Vector3.One;
    public Vector3 localTopJiangDiValuePos = Vector3.One;
    public Vector3 localTopJiangDiValueScale = Vector3.One;
    public int localTopJiangDiValueFontSize = 22;
    public Vector3 box3Center = Vector3.One;
    public Vector3 box3Size = Vector3.One;

    /// <summary>
    /// The base constructor has finished before this body runs, so these assignments win over any
    /// defaults it set.
    /// </summary>
    public Hero_Meta_Info()
    {
        localScale = new Vector3(1.85f, 1.85f, 1.85f);
        localOffset = Vector3.Zero;
        boxCenter = new Vector2(0f, 2.2f);
        boxSize = new Vector2(3f, 5f);
        normalAttakWidth_jinZhan = 3;
        animationInfos = DefaultAnimationInfos(AnimationClipInfo.HeroDead);
    }
}
