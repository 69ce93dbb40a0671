/*
 * Works once, on entry: the level's end source, and for source 0 also the unit's side, selects the
 * clip its animator gets.
 */
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;

namespace Client.Battle.Behaviour;

/// <summary>A unit alive when the level ends: the win clip or the stand clip by how the level ended.</summary>
public sealed class FinishState : FsmState
{
    public NormalControl selfControl;

    public FinishState(NormalControl owner)
    {
        selfControl = owner;
        stateName = nameof(NormalControlStateID.finishState);
    }

    public override void DoBeforeEntering()
    {
        // Comes before the level check, so it happens even with no current level.
        selfControl.RemoveFinishHandler();
        var level = HotCurLevelManager.current;
        if (level is null)
        {
            return;
        }

        // With 1 or 2 both sides win; with 0 only the right side does; any other value leaves the
        // animator untouched.
        var clip = HotCurLevelManager.GetcurToEndSource(level) switch
        {
            1 or 2 => AnimationClipNameEnum.win,
            0 => Side(selfControl) == SideType.Right ? AnimationClipNameEnum.win : AnimationClipNameEnum.stand,
            _ => AnimationClipNameEnum.none,
        };
        if (clip != AnimationClipNameEnum.none)
        {
            selfControl.animatorMgr?.SetAnimationClip(clip, null, null);
        }
    }

    /// <summary>
    /// The army's side goes first; null when neither source exists, which ends in the stand clip
    /// for 0.
    /// </summary>
    private static SideType? Side(NormalControl unit) => unit.armyControlV2?.armyData?.sideType ?? unit.fightData?.side_Type;
}
