using System.Numerics;
using Client.Battle.Presentation;
using Engine.Rendering;
using Engine.Timing;

namespace Client.Battle.Skills;

/// <summary>
/// A line growing from <see cref="start"/> to <see cref="end"/> at <see cref="speed"/> units a second on the FX layer;
/// it reports when it arrives and lives until cancelled or released (no life time, no pause).
/// </summary>
public class SkillChianEffect : ISkillEffect
{
    public Vector3 start;
    public Vector3 end;
    public float speed;
    public LineRenderer? lineDrawer;
    public float allLenth;
    public float curLength;
    public Vector3 dir;
    public Action<SkillChianEffect>? finishMoveSignal;
    public bool isFinish;

    public override void Show()
    {
        base.Show();
        lineDrawer = fx?.Transform.Find("line")?.SceneObject.GetComponent<LineRenderer>();
        if (lineDrawer is not null)
        {
            lineDrawer.PositionCount = 2;
            lineDrawer.SetPosition(0, start);
            lineDrawer.SetPosition(1, start);
        }

        layers?.SetBaseRenderLayer(SortingLayerName.FX);
        curLength = 0f;
        allLenth = Vector3.Distance(start, end);
        dir = allLenth > 0f ? Vector3.Normalize(end - start) : Vector3.Zero;
        isFinish = false;
    }

    /// <summary>The growth step; the base life count does not apply.</summary>
    public override void Update()
    {
        if (isFinish)
        {
            return;
        }

        curLength += Time.DeltaTime * speed;
        if (curLength <= allLenth)
        {
            lineDrawer?.SetPosition(1, start + (dir * curLength));
            return;
        }

        lineDrawer?.SetPosition(1, end);
        isFinish = true;
        finishMoveSignal?.Invoke(this);
    }
}
