using Client.Battle.Behaviour;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;

namespace Client.Battle.Model;

/// <summary>
/// Root of every battle control in the scene: the paused flag, the state machine, and the battle-wide "pause",
/// "resume" and "EndFight" events, subscribed exactly while the component is enabled.
/// </summary>
public abstract class BaseControl : Component
{
    public bool paused;
    public FsmMgr? fsm;

    private Action? pauseHandler;
    private Action? resumeHandler;
    private Action? endHandler;

    protected override void OnEnable()
    {
        // Bound once, so removal finds the same delegates; each dispatches through the virtual slot.
        pauseHandler ??= PauseGame;
        resumeHandler ??= ResumeGame;
        endHandler ??= OnEndGame;
        Messenger.AddListener(FixNotiConst.pause, pauseHandler);
        Messenger.AddListener(FixNotiConst.resume, resumeHandler);
        Messenger.AddListener(FixNotiConst.Fight_End, endHandler);
    }

    protected override void OnDisable()
    {
        if (Messenger.ListenerCount(FixNotiConst.pause) == 0)
        {
            if (fsm is not null)
            {
                Debugger.Log("当前状态:" + fsm.curStateName);
            }

            Debugger.Log("自己的类型:" + GetType().Name);
        }

        if (pauseHandler is not null)
        {
            Messenger.RemoveListener(FixNotiConst.pause, pauseHandler);
            Messenger.RemoveListener(FixNotiConst.resume, resumeHandler!);
            Messenger.RemoveListener(FixNotiConst.Fight_End, endHandler!);
        }
    }

    public virtual void PauseGame() => paused = true;

    public virtual void ResumeGame() => paused = false;

    public virtual void OnEndGame()
    {
    }
}
