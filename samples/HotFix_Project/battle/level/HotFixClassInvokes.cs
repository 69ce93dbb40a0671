using Client.Battle.Behaviour;
using HotFix_Project.Battle.Level;

/// <summary>Entry points the program calls by name.</summary>
public static class HotFixClassInvokes
{
    /// <summary>Fills a new level machine: none first (initial), then ready, fight and end.</summary>
    public static void CurLevelStateManagerV2_EnterDefaultState(FsmMgr fsm) => LevelStates.Fill(fsm);

    /// <summary>The tutorial battle flows the same way.</summary>
    public static void CurNewBattleGuideStateManagerV2_EnterDefaultState(FsmMgr fsm) => LevelStates.Fill(fsm);
}
