using System.Numerics;
using Client.Battle.Presentation;

namespace Client.Battle.Skills;

/// <summary>An effect at a point, on the FX layer; its template orders its own pictures.</summary>
public class SimepleSkillEffect : ISkillEffect
{
    public Vector3 pos;

    internal override void ResetRecord()
    {
        base.ResetRecord();
        pos = default;
    }

    public override void Show()
    {
        base.Show();
        if (fx is not null)
        {
            fx.Transform.Position = pos;
            fx.Transform.Rotation = Quaternion.Identity;
            layers?.SetBaseRenderLayer(SortingLayerName.FX);
        }
    }
}
