/*
 * Holds the level in ready until the start message arrives: the listener only sets a flag, and
 * Reason later asks the level manager to switch to fight.
 */
using Client.Battle.Behaviour;
using Client.Foundation;
using Engine.Messaging;

namespace HotFix_Project.Battle.Level;

/// <summary>Waits for "StartFight", then goes to fight.</summary>
public sealed class ReadyLevelState : LevelState
{
    /// <summary>
    /// Kept in a field so that RemoveListener gets the same delegate that AddListener got.
    /// </summary>
    private readonly Action onStart;
    private bool started;

    public ReadyLevelState()
        : base(CurLevelState.ready)
    {
        onStart = () => started = true;
    }

    public override void DoBeforeEntering()
    {
        base.DoBeforeEntering();
        // Cleared before listening, so a start from an earlier entry cannot carry over.
        started = false;
        Messenger.AddListener(FixNotiConst.Fight_StartFight, onStart);
    }

    public override void DoBeforeLeaving() => Messenger.RemoveListener(FixNotiConst.Fight_StartFight, onStart);

    public override void Reason()
    {
        if (started)
        {
            CurLevelStateManagerV2.Instance?.SwitchState(CurLevelState.fight, []);
        }
    }
}
