using System.Numerics;
using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;
using Engine.Transforms;

namespace Client.Battle.Skills;

/// <summary>
/// A shield of p0 x sp0 points: a hit it covers is blocked and spent from the points, a larger one empties it and
/// passes whole; the buff ends (noUse) on the update after the points are gone. Its bar sits under the head HP bar.
/// </summary>
public class Buff_2016_Unit : BuffUnit
{
    public const string HudName = "2016_HUD";

    public float initValue;
    public float _curValue;
    public Transform? hudDunHud;

    private SceneObject? hudTemplate;

    public override int ParamterCount => 1;

    /// <summary>The points left; writing them also scales the shield bar.</summary>
    public float curValue
    {
        get => _curValue;
        set
        {
            _curValue = value;
            if (hudDunHud?.Find("text") is { } text && initValue > 0f)
            {
                text.LocalScale = new Vector3(value / initValue, 1f, 1f);
            }
        }
    }

    /// <summary>The shield needs sp0 (the caster's base HP limit) besides p0.</summary>
    public override bool CanStart()
    {
        if (!base.CanStart())
        {
            return false;
        }

        return buff.specailParamters is { Length: > 0 } sp && float.IsFinite(sp[0]) || Refuse("needs a numeric special parameter sp0");
    }

    public override void BeforeUse()
    {
        base.BeforeUse();
        initValue = buff.paramters[0] * buff.specailParamters![0];
        _curValue = initValue;
        // The bar is an idle copy of the effect manager's, given back when the shield ends.
        var effects = SkillEffectMgr.Instance;
        if (owner?.Transform.Find("topHUD_bg") is { } bar && effects.Template(BattleResourcePath.FxTmp.Buff.BuffPrePath, HudName) is { } template)
        {
            var hud = effects.TakeCopy(template);
            hud.Transform.SetParent(bar, false);
            hud.Transform.LocalPosition = template.Transform.LocalPosition;
            hudTemplate = template;
            hudDunHud = hud.Transform;
            if (hudDunHud.Find("text") is { } text)
            {
                text.LocalScale = Vector3.One;
            }
        }
    }

    public override void Update()
    {
        base.Update();
        if (curValue <= 0f)
        {
            Cancel(FinishCause.noUse);
        }
    }

    public override void AfterUse()
    {
        base.AfterUse();
        if (hudDunHud is { } hud && !EngineObject.IsNone(hud.SceneObject) && hudTemplate is { } template)
        {
            SkillEffectMgr.Instance.ReturnCopy(template, hud.SceneObject);
        }

        hudDunHud = null;
        hudTemplate = null;
    }

    protected internal override void Reset()
    {
        base.Reset();
        initValue = 0f;
        _curValue = 0f;
        hudDunHud = null;
        hudTemplate = null;
    }
}
