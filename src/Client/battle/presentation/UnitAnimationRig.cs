using Client.Battle.Model;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Skeleton;

namespace Client.Battle.Presentation;

/// <summary>Puts a clip player, the driver of the unit's kind and its profile on a unit (the unit assembly's last step).</summary>
public static class UnitAnimationRig
{
    /// <summary>
    /// Heroes get the skeleton-style driver and a hero profile, other units the animator-style driver and a soldier
    /// profile (unless they carry one); frames go to the sprite renderer at "graphic/renderer" when there is one.
    /// </summary>
    public static AnimatorMgr Attach(NormalControl unit, ClipSet clips) => Attach(unit, clips, null);

    /// <summary>As <see cref="Attach(NormalControl, ClipSet)"/>, for a hero whose id its stats do not carry yet: its skeletal figure, when the resources have one, shows it.</summary>
    public static AnimatorMgr Attach(NormalControl unit, ClipSet clips, int? heroId)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var obj = unit.SceneObject;
        var player = obj.GetComponent<ClipPlayer>() ?? obj.AddComponent<ClipPlayer>();
        player.Clips = clips;
        player.Target = unit.graphic?.Find("renderer")?.SceneObject.GetComponent<SpriteRenderer>();
        AnimatorMgr driver = unit is HeroControl
            ? obj.GetComponent<HeroAnimatorMgr>() ?? obj.AddComponent<HeroAnimatorMgr>()
            : obj.GetComponent<SoliderAnimatorMgr>() ?? obj.AddComponent<SoliderAnimatorMgr>();
        driver.owner = unit;
        driver.Player = player;
        if (driver is HeroAnimatorMgr heroDriver && (heroId ?? HeroId(unit)) is { } id && HeroSkeletonLibrary.Get(id) is { } skeleton)
        {
            heroDriver.skeletonAnimation = Figure(obj, player, skeleton);
        }

        unit.animatorMgr = driver;
        if (unit.solider_Meta_Info is null || EngineObject.IsNone(unit.solider_Meta_Info))
        {
            unit.solider_Meta_Info = unit is HeroControl ? new Hero_Meta_Info() : new Solider_Meta_Info();
        }

        return driver;
    }

    // A hero's id: its stats' row, or before they are dealt, its army's hero (the soul id).
    private static int? HeroId(NormalControl unit) =>
        unit is not HeroControl ? null : (unit.fightData as HeroData)?.heroVo?.id ?? unit.armyControlV2?.armyData?.soulId;

    // The figure takes the place of the unit's picture: the picture's renderer keeps its layering and colour (the
    // battle sorts and fades it) and the figure draws with them; the clip player shows no frames.
    private static SkeletonAnimation Figure(SceneObject unit, ClipPlayer player, Engine.Skeleton.SkeletonData data)
    {
        var picture = player.Target;
        var host = picture?.SceneObject ?? unit;
        var figure = host.GetComponent<SkeletonAnimation>() ?? host.AddComponent<SkeletonAnimation>();
        if (!ReferenceEquals(figure.SkeletonData, data))
        {
            figure.SkeletonData = data;
        }

        figure.StandsInFor = picture;
        if (picture is not null)
        {
            picture.Sprite = null;
        }

        player.Target = null;
        return figure;
    }
}
