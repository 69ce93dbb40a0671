using Client.Battle.Behaviour;
using Client.Foundation;

namespace com.tamvero.battlemodule;

/// <summary>The level flow's manager as the battle reads and signals it by name.</summary>
public sealed class CurLevelManager
{
    public static CurLevelManager? current { get; set; }

    public Action? levelToEndSignal;

    public int curToEndSource;

    public bool isStop;

    // Typed, so that keeping the state boxes nothing in the tick that ends the level.
    public CurLevelState? lastSwitchState;

    public object?[]? lastSwitchArgs;

    public CurLevelState curLevelState { get; set; }

    public static void Begin() => current = new CurLevelManager { curLevelState = CurLevelState.ready };

    public static void Finish() => current = null;

    public void SwitchState(CurLevelState state, object?[]? args)
    {
        lastSwitchState = state;
        lastSwitchArgs = args;
        curLevelState = state;

        // With a level flow running, its machine takes the switch (and stores the end source).
        if (CurLevelStateManagerV2.Instance is { fsm: not null } flow)
        {
            flow.SwitchState(state, args);
        }
    }

    public int HandlerCount() => levelToEndSignal?.GetInvocationList().Length ?? 0;

    public void FireEnd() => levelToEndSignal?.Invoke();
}
