using Client.Battle.Behaviour;
using Client.Foundation;

namespace HotFix_Project.Battle.Level;

/// <summary>
/// The sample level flow, one state per level-flow name in their order: none, ready (waits for "StartFight"),
/// shipFight, fight (ticks the battle), end (fires the level-end signal), reallyEnd.
/// </summary>
public static class LevelStates
{
    public static void Fill(FsmMgr fsm)
    {
        ArgumentNullException.ThrowIfNull(fsm);
        fsm.AddInitState(new LevelState(CurLevelState.none));
        fsm.AddState(new ReadyLevelState());
        fsm.AddState(new LevelState(CurLevelState.shipFight));
        fsm.AddState(new FightLevelState());
        fsm.AddState(new EndLevelState());
        fsm.AddState(new LevelState(CurLevelState.reallyEnd));
    }
}
