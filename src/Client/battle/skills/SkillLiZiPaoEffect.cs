using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Skills;

/// <summary>
/// A particle-cannon effect: one copy of the template at each of the casting hero's skill muzzles, pointing the way
/// the hero faces; it keeps counting through a pause. A hero without muzzles for the skill gets none (logged) and
/// the effect ends on the next tick.
/// </summary>
public class SkillLiZiPaoEffect : ISkillEffect
{
    public cfg_lizi_fx? vo;
    public List<SceneObject> fxList = [];

    public override void Show()
    {
        isDead = false;
        if (skill?.invoker is not HeroControl hero || EngineObject.IsNone(hero))
        {
            Cancel(DeadCause.liveTimeOut);
            return;
        }

        var index = skill.curSkillData?.skillIndex ?? 0;
        var muzzles = hero.getSkillSockets(index);
        if (muzzles.Count == 0)
        {
            Log.Error("hero " + hero.Name + " has no skill" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "socket muzzle for " + fxName);
            Cancel(DeadCause.liveTimeOut);
            return;
        }

        var template = HotResources.Load<SceneObject>(TemplatePath);
        if (template is null)
        {
            Cancel(DeadCause.liveTimeOut);
            return;
        }

        var layer = vo?.isGoround == "1" ? SortingLayerName.Environment : SortingLayerName.FX;
        var rotation = hero.isFacingRight ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        foreach (var muzzle in muzzles)
        {
            var made = EngineObject.Instantiate(template);
            made.Transform.Position = muzzle.Position;
            made.Transform.Rotation = rotation;
            fx = made;
            ReadComponent(made);
            layers?.SetBaseRenderLayer(layer);
            fxList.Add(made);
        }
    }

    public override void OnRelease()
    {
        destroySignal?.Invoke(this);
        foreach (var made in fxList)
        {
            if (!EngineObject.IsNone(made))
            {
                EngineObject.Destroy(made);
            }
        }

        fxList.Clear();
    }
}
