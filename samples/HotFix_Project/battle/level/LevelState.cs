using Client.Battle.Behaviour;
using Client.Foundation;

namespace HotFix_Project.Battle.Level;

/// <summary>A level state named after its <see cref="CurLevelState"/>; keeps the script's level manager in step.</summary>
public class LevelState : FsmState
{
    public LevelState(CurLevelState state)
    {
        State = state;
        stateName = state.ToString();
    }

    public CurLevelState State { get; }

    public override void DoBeforeEntering()
    {
        if (com.tamvero.battlemodule.CurLevelManager.current is { } manager)
        {
            manager.curLevelState = State;
        }
    }
}
