using Client.Battle.Behaviour;
using Client.Foundation;

namespace HotFix_Project.Battle.Level;

/// <summary>The sample level flow: none, ready (waits for "StartFight"), fight (ticks the battle), end.</summary>
public static class LevelStates
{
    public static void Fill(FsmMgr fsm)
    {
        ArgumentNullException.ThrowIfNull(fsm);
        fsm.AddInitState(new LevelState(CurLevelState.none));
        fsm.AddState(new ReadyLevelState());
        fsm.AddState(new FightLevelState());
        fsm.AddState(new EndLevelState());
    }
}
