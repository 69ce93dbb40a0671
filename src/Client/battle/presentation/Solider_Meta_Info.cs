/*
 * Holds a unit's size, offsets and clip table, and makes sure a loaded profile has an entry for
 * every clip name. The constructor fills the table with soldier defaults; after loading, OnLoaded
 * adds the entries still absent and logs everything it found missing in one error. Clip is the
 * lookup used both by callers and by that repair. DefaultAnimationInfos supplies the entries in
 * both cases, differing only in the death clip it is given.
 */
using System.Numerics;
using Engine.Core;
using Engine.Resources;

namespace Client.Battle.Presentation;

/// <summary>
/// A unit's layout and animation profile, a data asset shipped beside its template. A new profile holds the
/// defaults below; a loaded one the asset's values, with the defaults for every field the asset leaves out.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The record types are reached by these names.")]
public class Solider_Meta_Info : DataAsset
{
    /// <summary>Fields the battle rules read; a profile without them is reported once when it loads.</summary>
    private static readonly string[] RuleFields = [nameof(shapeWidth), nameof(normalAttakWidth_jinZhan), nameof(animationInfos)];

    public Vector3 localScale = new(5.5f, 5.5f, 5.5f);
    public Vector3 localOffset = new(0.2f, -1.1f, 0f);
    public Vector3 localAddOffset;
    public Vector2 boxCenter = new(0f, 1.7f);
    public Vector2 boxSize = new(3f, 3.8f);
    public List<Vector3> normal_sockets = [];
    public Vector3 local_beAttackPos;
    public Vector3 localHpValueChangePos = new(0f, 1.96f, 0f);
    public float localHpValueChangeTime = 1f;
    public int localHpValueFontSize = 15;
    /// <summary>
    /// Total width in columns, from which shapeWidthExtend is derived: 1 gives 0, 3 gives 1, and 4
    /// also gives 1 because the division truncates.
    /// </summary>
    public int shapeWidth = 1;
    public int normalAttakWidth_jinZhan = 1;
    public List<AnimationClipInfo> animationInfos;

    public Solider_Meta_Info()
    {
        animationInfos = DefaultAnimationInfos(AnimationClipInfo.SoldierDead);
    }

    /// <summary>Columns the unit extends to each side of its centre column; never negative.</summary>
    public int shapeWidthExtend => shapeWidth <= 0 ? 0 : (shapeWidth - 1) / 2;

    public enum CurAnimationClipType
    {
        /// <summary>
        /// Being zero, this is the type of any new AnimationClipInfo that sets none.
        /// </summary>
        Single = 0,
        Mutiply_Random = 1,
        Mutiply_Specifiy = 2,
    }

    /// <summary>The entry of a clip, or null when the profile has none.</summary>
    public AnimationClipInfo? Clip(AnimationClipNameEnum clip)
    {
        // The first match wins, so a second entry for the same clip is never returned.
        foreach (var info in animationInfos)
        {
            if (info.curAnimationName == clip)
            {
                return info;
            }
        }

        return null;
    }

    protected override void OnLoaded(IReadOnlyCollection<string> storedMembers)
    {
        ArgumentNullException.ThrowIfNull(storedMembers);
        var missing = new List<string>();
        foreach (var field in RuleFields)
        {
            // Only notes the absence for the log; the field keeps the value it already has.
            if (!storedMembers.Contains(field))
            {
                missing.Add(field);
            }
        }

        // Clip enumerates the list, so a null one must be replaced before the loop below.
        animationInfos ??= [];
        // Heroes and soldiers differ here only in how the death clip is chosen.
        var fresh = DefaultAnimationInfos(this is Hero_Meta_Info ? AnimationClipInfo.HeroDead : AnimationClipInfo.SoldierDead);
        foreach (var entry in fresh)
        {
            // Stored entries are left untouched and only absent clips are appended. A table
            // holding just stand and run keeps those two, gains a default for each other clip, and
            // logs names such as "animationInfos.dead".
            if (Clip(entry.curAnimationName) is null)
            {
                animationInfos.Add(entry);
                missing.Add("animationInfos." + entry.curAnimationName);
            }
        }

        if (missing.Count > 0)
        {
            Log.Error("layout profile \"" + Name + "\" lacks " + string.Join(", ", missing) + "; defaults used");
        }
    }

    /// <summary>
    /// Builds new entries on each call, so profiles can be edited without changing one another;
    /// only the type and parameter string of the given death entry are copied.
    /// </summary>
    protected static List<AnimationClipInfo> DefaultAnimationInfos(AnimationClipInfo dead)
    {
        var list = new List<AnimationClipInfo>(8);
        foreach (var clip in Enum.GetValues<AnimationClipNameEnum>())
        {
            // Four clips loop, attack and skill use the specified-variant type, and clips not
            // named here stay single and unlooped.
            list.Add(clip switch
            {
                AnimationClipNameEnum.run or AnimationClipNameEnum.stand or AnimationClipNameEnum.charge or AnimationClipNameEnum.win =>
                    new AnimationClipInfo { curAnimationName = clip, needLoop = true },
                AnimationClipNameEnum.dead => new AnimationClipInfo
                {
                    curAnimationName = clip,
                    curAnimationClipType = dead.curAnimationClipType,
                    paramters = dead.paramters,
                },
                AnimationClipNameEnum.normalAttack or AnimationClipNameEnum.skill =>
                    new AnimationClipInfo { curAnimationName = clip, curAnimationClipType = CurAnimationClipType.Mutiply_Specifiy },
                _ => new AnimationClipInfo { curAnimationName = clip },
            });
        }

        return list;
    }

    /// <summary>One clip of the animation table.</summary>
    public sealed class AnimationClipInfo
    {
        /// <summary>
        /// A template for the death entry: its curAnimationName is not set, as
        /// DefaultAnimationInfos fills that in on the copy.
        /// </summary>
        internal static readonly AnimationClipInfo SoldierDead = new() { curAnimationClipType = CurAnimationClipType.Mutiply_Random, paramters = "1,2" };
        /// <summary>
        /// Keeps the field defaults, so a hero's death is a single clip with empty parameters.
        /// </summary>
        internal static readonly AnimationClipInfo HeroDead = new();

        public AnimationClipNameEnum curAnimationName;
        public bool needLoop;
        public CurAnimationClipType curAnimationClipType;
        public string paramters = string.Empty;
        public List<ClipUnitConfig> unitConfigs = [];
        public float frame = 30f;
    }

    /// <summary>A per-branch setting of a clip.</summary>
    public sealed class ClipUnitConfig
    {
        public string branchName = string.Empty;
        public string paramters = string.Empty;
    }
}
