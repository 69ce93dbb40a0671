using Client.Battle.Model;
using Engine.Timing;

namespace Client.Battle.Skills;

/// <summary>
/// An alternating status effect: in front of its owner, then behind it, for the phase durations in turn; the phase
/// clock runs on every tick, also in a pause.
/// </summary>
public class Buff_1034_Effect : Buff_Or_DeBuffEffect
{
    public bool isStartFront;
    public float[] time = [];
    public int cursor;
    public float curTimer;

    internal override void ResetRecord()
    {
        base.ResetRecord();
        isStartFront = false;
        time = [];
        cursor = 0;
        curTimer = 0f;
    }

    public override void Show()
    {
        base.Show();
        cursor = 0;
        curTimer = time.Length > 0 ? time[0] : 0f;
    }

    public override void FreshView()
    {
        if (!OwnerShown() || time.Length == 0)
        {
            return;
        }

        curTimer -= Time.DeltaTime;
        if (curTimer < 0f)
        {
            isStartFront = !isStartFront;
            cursor = (cursor + 1) % time.Length;
            curTimer = time[cursor];
        }

        Place(owner!.curBaseRenderOrder + (isStartFront ? GlobalFightConfig.FxRenderIndex : -GlobalFightConfig.FxRenderIndex));
    }
}
