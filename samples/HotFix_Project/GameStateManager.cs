using Client.Battle.Behaviour;

/// <summary>
/// The script's game state: which screen or tutorial step runs, as its machine's current state name ("title",
/// "battle", "result", or a tutorial step such as "newBattleGuidefightStart"). The host reads
/// Instance.fsm.curStateName by name.
/// </summary>
public sealed class GameStateManager
{
    public const string Title = "title";
    public const string Battle = "battle";
    public const string Result = "result";
    public const string TutorialFightStart = "newBattleGuidefightStart";

    private static GameStateManager? instance;

    /// <summary>The state machine; only its current name is kept.</summary>
    public FsmMgr fsm = new();

    public static GameStateManager Instance => instance ??= new GameStateManager();

    /// <summary>Makes <paramref name="name"/> the current state.</summary>
    public void Enter(string name) => fsm.curStateName = name ?? string.Empty;
}
