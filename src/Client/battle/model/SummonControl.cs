using System.Numerics;
using Client.Battle.Behaviour;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Model;

/// <summary>
/// Base of the battle objects that belong to a unit but are not fighters (floating cannons, projectiles): five fixed
/// states, stepped by the engine once a frame (reason, then act) unless paused; the battle's end moves every enabled
/// one to dead. Main thread only.
/// </summary>
/// <remarks>
/// How to add one: derive, override <see cref="InitModel"/> to set it up and switch to its first state, and fill the
/// hooks of the states it uses (<c>OnBefore</c> on entering, <c>On</c> each frame, <c>OnLeave</c> on leaving); pool or
/// destroy the object in <see cref="OnBeforedead"/>. "pause", "resume" and "EndFight" reach every enabled one
/// through the battle controls' shared listener, so enabling and disabling one (a pooled projectile per shot)
/// changes no listener table.
/// </remarks>
public class SummonControl : BaseControl
{
    public SummonState curSummonState;

    /// <summary>For listeners of the object's end; nothing here fires it.</summary>
    public Action<SummonControl>? destroySignal;

    public SteeringMgrV2? steering;

    /// <summary>The object's world position.</summary>
    public Vector3 position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    protected override void Awake()
    {
        steering = SceneObject.AddComponent<SteeringMgrV2>();
        steering.maxSpeed = 15f;
    }

    protected override void Update()
    {
        if (paused)
        {
            return;
        }

        // A switch made while reasoning acts in the new state in the same frame.
        Resean();
        Act();
    }

    public override void PauseGame()
    {
        paused = true;
        steering?.Pause();
    }

    public override void ResumeGame()
    {
        paused = false;
        steering?.Resume();
    }

    public override void OnEndGame() => SwitchState(SummonState.dead);

    /// <summary>Set-up with arguments the subclass defines; nothing here.</summary>
    public virtual void InitModel(object?[] args)
    {
    }

    /// <summary>Leave hook of the current state, the new state, its entering hook; the same state changes nothing.</summary>
    public void SwitchState(SummonState next)
    {
        if (next == curSummonState)
        {
            return;
        }

        Leave(curSummonState);
        curSummonState = next;
        Enter(next);
    }

    /// <summary>The reasoning step, before <see cref="Act"/> each frame; nothing here.</summary>
    public virtual void Resean()
    {
    }

    /// <summary>Runs the current state's frame hook.</summary>
    public virtual void Act()
    {
        switch (curSummonState)
        {
            case SummonState.none:
                Onnone();
                break;
            case SummonState.searchGoal:
                OnsearchGoal();
                break;
            case SummonState.followGoal:
                OnfollowGoal();
                break;
            case SummonState.atteckGoal:
                OnatteckGoal();
                break;
            case SummonState.dead:
                Ondead();
                break;
            default:
                throw new InvalidOperationException("unknown summon state " + curSummonState);
        }
    }

    public virtual void OnBeforenone()
    {
    }

    public virtual void Onnone()
    {
    }

    public virtual void OnLeavenone()
    {
    }

    public virtual void OnBeforesearchGoal()
    {
    }

    public virtual void OnsearchGoal()
    {
    }

    public virtual void OnLeavesearchGoal()
    {
    }

    public virtual void OnBeforefollowGoal()
    {
    }

    public virtual void OnfollowGoal()
    {
    }

    public virtual void OnLeavefollowGoal()
    {
    }

    public virtual void OnBeforeatteckGoal()
    {
    }

    public virtual void OnatteckGoal()
    {
    }

    public virtual void OnLeaveatteckGoal()
    {
    }

    public virtual void OnBeforedead()
    {
    }

    public virtual void Ondead()
    {
    }

    public virtual void OnLeavedead()
    {
    }

    private void Enter(SummonState state)
    {
        switch (state)
        {
            case SummonState.none:
                OnBeforenone();
                break;
            case SummonState.searchGoal:
                OnBeforesearchGoal();
                break;
            case SummonState.followGoal:
                OnBeforefollowGoal();
                break;
            case SummonState.atteckGoal:
                OnBeforeatteckGoal();
                break;
            case SummonState.dead:
                OnBeforedead();
                break;
            default:
                throw new InvalidOperationException("unknown summon state " + state);
        }
    }

    private void Leave(SummonState state)
    {
        switch (state)
        {
            case SummonState.none:
                OnLeavenone();
                break;
            case SummonState.searchGoal:
                OnLeavesearchGoal();
                break;
            case SummonState.followGoal:
                OnLeavefollowGoal();
                break;
            case SummonState.atteckGoal:
                OnLeaveatteckGoal();
                break;
            case SummonState.dead:
                OnLeavedead();
                break;
            default:
                throw new InvalidOperationException("unknown summon state " + state);
        }
    }
}
