using Client.Battle.Behaviour;

namespace HotFix_Project.Battle;

/// <summary>One state of the level flow; it counts its entries, the flow's work comes with the fight.</summary>
public sealed class LevelFlowState : FsmState
{
    public int Entered;

    public LevelFlowState(string name) => stateName = name;

    public override void DoBeforeEntering() => Entered++;
}
