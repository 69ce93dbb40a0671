using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Engine.Core;

namespace Client.Battle.Skills;

/// <summary>
/// A buff or debuff status effect: attached to its owner, it keeps one draw step in front of the owner (or behind it)
/// on the Army layer as the owner's order changes, and optionally turns with the owner's facing, on every tick.
/// </summary>
/// <remarks>How to add a kind: derive and override <see cref="FreshView"/> (the alternating aura does).</remarks>
public class Buff_Or_DeBuffEffect : ISkillEffect
{
    private static readonly Quaternion FacingLeft = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    public NormalControl? owner;
    public bool isFront;
    public bool isFacingEffect;
    public Vector3 localPos;
    public Vector3 localScale = Vector3.One;
    public int layerIndex;

    // What was last given to the renderers, so that an unchanged view costs nothing.
    private int placedOrder = int.MinValue;
    private bool placedFacingRight = true;

    internal override void ResetRecord()
    {
        base.ResetRecord();
        owner = null;
        isFront = false;
        isFacingEffect = false;
        localPos = default;
        localScale = Vector3.One;
        layerIndex = 0;
        placedOrder = int.MinValue;
        placedFacingRight = true;
    }

    protected override string MissingComponentText => " FxComponent 这个 控件没有绑 !!";

    public override void Show()
    {
        base.Show();
        if (fx is not null && owner is not null && !EngineObject.IsNone(owner))
        {
            fx.Transform.SetParent(owner.Transform, false);
            fx.Transform.LocalPosition = localPos;
            fx.Transform.LocalRotation = Quaternion.Identity;
            fx.Transform.LocalScale = localScale;
        }
    }

    /// <summary>The life count (which stops in a pause), then the view, which follows also in a pause.</summary>
    public override void Update()
    {
        base.Update();
        FreshView();
    }

    /// <summary>Layer Army, the owner's order +/- one draw step, and the facing.</summary>
    public virtual void FreshView()
    {
        if (!OwnerShown())
        {
            return;
        }

        layerIndex = owner!.curBaseRenderOrder + (isFront ? GlobalFightConfig.FxRenderIndex : -GlobalFightConfig.FxRenderIndex);
        Place(layerIndex);
    }

    /// <summary>Whether the owner and the effect object are still there.</summary>
    protected bool OwnerShown() => owner is not null && !EngineObject.IsNone(owner) && fx is not null && !EngineObject.IsNone(fx);

    /// <summary>Puts the effect on the Army layer at <paramref name="order"/> and turns it with its owner when asked.</summary>
    protected void Place(int order)
    {
        if (layers is not null && order != placedOrder)
        {
            if (placedOrder == int.MinValue)
            {
                layers.SetBaseRenderLayer(SortingLayerName.Army);
            }

            layers.SetBaseRenderOrder(order);
            placedOrder = order;
        }

        if (isFacingEffect && owner!.isFacingRight != placedFacingRight)
        {
            placedFacingRight = owner.isFacingRight;
            fx!.Transform.LocalRotation = placedFacingRight ? Quaternion.Identity : FacingLeft;
        }
    }
}
