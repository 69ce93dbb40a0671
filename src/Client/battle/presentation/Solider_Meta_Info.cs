using System.Numerics;
using Engine.Core;

namespace Client.Battle.Presentation;

/// <summary>A unit's layout and animation profile; a new profile has the defaults below.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The script reaches the nested records by name.")]
public class Solider_Meta_Info : Component
{
    public Vector3 localScale = new(5.5f, 5.5f, 5.5f);
    public Vector3 localOffset = new(0.2f, -1.1f, 0f);
    public Vector3 localAddOffset = Vector3.Zero;
    public Vector2 boxCenter = new(0f, 1.7f);
    public Vector2 boxSize = new(3f, 3.8f);
    public List<Vector3> normal_sockets = [];
    public Vector3 local_beAttackPos = Vector3.Zero;
    public Vector3 localHpValueChangePos = new(0f, 1.96f, 0f);
    public float localHpValueChangeTime = 1f;
    public int localHpValueFontSize = 15;
    public int shapeWidth = 1;
    public int normalAttakWidth_jinZhan = 1;
    public List<AnimationClipInfo> animationInfos;

    public Solider_Meta_Info()
    {
        animationInfos = DefaultClips(false);
    }

    public enum CurAnimationClipType
    {
        Single = 0,
        Mutiply_Random = 1,
        Mutiply_Specifiy = 2,
    }

    /// <summary>Columns the unit extends to each side of its centre column.</summary>
    public int shapeWidthExtend => shapeWidth > 1 ? (shapeWidth - 1) / 2 : 0;

    /// <summary>One entry per clip in enumeration order; a hero's dead clip is a single one, a soldier's random of "1,2".</summary>
    protected static List<AnimationClipInfo> DefaultClips(bool hero)
    {
        var list = new List<AnimationClipInfo>();
        foreach (var clip in Enum.GetValues<AnimationClipNameEnum>())
        {
            var info = new AnimationClipInfo
            {
                curAnimationName = clip,
                needLoop = clip is AnimationClipNameEnum.run or AnimationClipNameEnum.stand or AnimationClipNameEnum.charge or AnimationClipNameEnum.win,
                curAnimationClipType = clip is AnimationClipNameEnum.normalAttack or AnimationClipNameEnum.skill
                    ? CurAnimationClipType.Mutiply_Specifiy
                    : CurAnimationClipType.Single,
            };
            if (clip == AnimationClipNameEnum.dead && !hero)
            {
                info.curAnimationClipType = CurAnimationClipType.Mutiply_Random;
                info.paramters = "1,2";
            }

            list.Add(info);
        }

        return list;
    }

    /// <summary>One clip entry of the profile.</summary>
    public sealed class AnimationClipInfo
    {
        public AnimationClipNameEnum curAnimationName;
        public bool needLoop;
        public CurAnimationClipType curAnimationClipType;
        public string paramters = string.Empty;
        public List<ClipUnitConfig> unitConfigs = [];
        public float frame = 30f;
    }

    public sealed class ClipUnitConfig
    {
        public string branchName = string.Empty;
        public string paramters = string.Empty;
    }
}
