using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Engine.Core;

namespace Client.Battle.Skills;

/// <summary>An effect on one unit: on the Army layer one draw step in front of it, or behind it on the ground.</summary>
public class SkillSingleEffect : ISkillEffect
{
    public Vector3 pos;
    public NormalControl? owner;
    public bool isGround;

    internal override void ResetRecord()
    {
        base.ResetRecord();
        pos = default;
        owner = null;
        isGround = false;
    }

    public override void Show()
    {
        base.Show();
        if (fx is null)
        {
            return;
        }

        fx.Transform.Position = pos;
        fx.Transform.Rotation = Quaternion.Identity;
        layers?.SetBaseRenderLayer(SortingLayerName.Army);
        var baseOrder = owner is not null && !EngineObject.IsNone(owner) ? owner.curBaseRenderOrder : 0;
        layers?.SetBaseRenderOrder(baseOrder + (isGround ? -GlobalFightConfig.FxRenderIndex : GlobalFightConfig.FxRenderIndex));
    }
}
