using Client.Battle.Model;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>Puts a clip player, the driver of the unit's kind and its profile on a unit (the unit assembly's last step).</summary>
public static class UnitAnimationRig
{
    /// <summary>
    /// Heroes get the skeleton-style driver and a hero profile, other units the animator-style driver and a soldier
    /// profile (unless they carry one); frames go to the sprite renderer at "graphic/renderer" when there is one.
    /// </summary>
    public static AnimatorMgr Attach(NormalControl unit, ClipSet clips)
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
        unit.animatorMgr = driver;
        if (unit.solider_Meta_Info is null || EngineObject.IsNone(unit.solider_Meta_Info))
        {
            unit.solider_Meta_Info = unit is HeroControl ? new Hero_Meta_Info() : new Solider_Meta_Info();
        }

        return driver;
    }
}
