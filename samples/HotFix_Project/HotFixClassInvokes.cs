using Client.Battle.Behaviour;
using Client.Foundation;
using HotFix_Project.Battle;

/// <summary>The script's entry points that the program calls by name.</summary>
public static class HotFixClassInvokes
{
    /// <summary>The level flow of an ordinary level: one state per level-flow name, none first.</summary>
    public static void CurLevelStateManagerV2_EnterDefaultState(FsmMgr fsm) => AddLevelStates(fsm);

    /// <summary>The level flow of the tutorial battle, with the same states.</summary>
    public static void CurNewBattleGuideStateManagerV2_EnterDefaultState(FsmMgr fsm) => AddLevelStates(fsm);

    private static void AddLevelStates(FsmMgr fsm)
    {
        var names = Enum.GetNames<CurLevelState>();
        fsm.AddInitState(new LevelFlowState(names[0]));
        for (var i = 1; i < names.Length; i++)
        {
            fsm.AddState(new LevelFlowState(names[i]));
        }
    }
}
