using Client.Battle.Model;

namespace Client.Battle.Behaviour;

/// <summary>The state an army ends the level in; it does nothing.</summary>
public sealed class GameOverState : FsmState
{
    public GameOverState() => stateName = nameof(ArmyStateID.gameOver);
}
