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
    public List<SceneObject> fxList = new(4);

    // The template the copies in fxList were taken from: they go back to its idle copies.
    private SceneObject? copiedFrom;

    public override void Show()
    {
        isDead = false;
        if (skill?.invoker is not HeroControl hero || EngineObject.IsNone(hero))
        {
            Cancel(DeadCause.liveTimeOut);
            return;
        }

        var index = skill.curSkillData?.skillIndex ?? 0;
        var muzzle = MuzzleName(index);
        if (hero.graphic is not { } graphic || !HasMuzzle(graphic, muzzle))
        {
            Log.Error("hero " + hero.Name + " has no skill" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "socket muzzle for " + fxName);
            Cancel(DeadCause.liveTimeOut);
            return;
        }

        var effects = SkillEffectMgr.Instance;
        var template = effects.Template(prePath, fxName);
        if (template is null)
        {
            Cancel(DeadCause.liveTimeOut);
            return;
        }

        copiedFrom = template;
        var layer = vo?.isGoround == "1" ? SortingLayerName.Environment : SortingLayerName.FX;
        var rotation = hero.isFacingRight ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        // The muzzles are the children of "graphic" named so, in child order (as the hero's getSkillSockets finds them).
        for (var k = 0; k < graphic.ChildCount; k++)
        {
            var child = graphic.GetChild(k);
            if (!child.Name.Contains(muzzle, StringComparison.Ordinal))
            {
                continue;
            }

            var made = effects.TakeCopy(template);
            made.Transform.Position = child.Position;
            made.Transform.Rotation = rotation;
            fx = made;
            ReadComponent(made);
            layers?.SetBaseRenderLayer(layer);
            fxList.Add(made);
        }
    }

    internal override void ResetRecord()
    {
        base.ResetRecord();
        vo = null;
        fxList.Clear();
        copiedFrom = null;
    }

    public override void OnRelease()
    {
        destroySignal?.Invoke(this);
        foreach (var made in fxList)
        {
            if (EngineObject.IsNone(made))
            {
                continue;
            }

            if (copiedFrom is not null)
            {
                SkillEffectMgr.Instance.ReturnCopy(copiedFrom, made);
            }
            else
            {
                EngineObject.Destroy(made);
            }
        }

        fxList.Clear();
        fx = null;
        copiedFrom = null;
    }

    // "skill" + index + "socket", as constants for the indexes skills have.
    private static string MuzzleName(int index) => index switch
    {
        0 => "skill0socket",
        1 => "skill1socket",
        2 => "skill2socket",
        3 => "skill3socket",
        4 => "skill4socket",
        _ => "skill" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "socket",
    };

    private static bool HasMuzzle(Engine.Transforms.Transform graphic, string muzzle)
    {
        for (var k = 0; k < graphic.ChildCount; k++)
        {
            if (graphic.GetChild(k).Name.Contains(muzzle, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
