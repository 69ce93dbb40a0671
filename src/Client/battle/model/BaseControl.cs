using Client.Battle.Behaviour;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Model;

/// <summary>
/// Root of every battle control in the scene: the paused flag, the state machine, and the battle-wide "pause",
/// "resume" and "EndFight" events, subscribed exactly while the component is enabled.
/// </summary>
public abstract class BaseControl : Component
{
    public bool paused;
    public FsmMgr? fsm;

    // Index in the shared listener's list while enabled, -1 otherwise.
    internal int hubIndex = -1;

    // The three events come through one shared listener (ControlHub), each dispatched through the virtual slot.
    protected override void OnEnable() => ControlHub.Add(this);

    protected override void OnDisable()
    {
        ControlHub.Remove(this);
        if (ControlHub.Count == 0)
        {
            if (fsm is not null)
            {
                Debugger.Log("当前状态:" + fsm.curStateName);
            }

            Debugger.Log("自己的类型:" + GetType().Name);
        }
    }

    public virtual void PauseGame() => paused = true;

    public virtual void ResumeGame() => paused = false;

    public virtual void OnEndGame()
    {
    }
}
