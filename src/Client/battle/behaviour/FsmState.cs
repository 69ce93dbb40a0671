namespace Client.Battle.Behaviour;

/// <summary>
/// Base of every state of the program's state machines. The five operations keep their names and take nothing:
/// script states override them by name.
/// </summary>
/// <remarks>
/// How to add a state: derive from this (sealed), take the owner in the constructor and set <see cref="stateName"/> to
/// its enumerator's name (<c>nameof(NormalControlStateID.idleState)</c>), since machines switch by that string.
/// <see cref="DoBeforeEntering"/> and <see cref="DoBeforeLeaving"/> run once per switch, <see cref="Reason"/> decides
/// (it may call <c>SwitchState</c>) and <see cref="Act"/> does the tick's work; neither allocates, as both run every
/// tick. Then put it in its machine's factory (<c>FixUtil.NormalControlFactory</c> for units, the army's list for
/// armies) at the place its enumerator's value gives.
/// </remarks>
public abstract class FsmState
{
    public string? stateName;

    public virtual void DoBeforeEntering()
    {
    }

    public virtual void DoBeforeLeaving()
    {
    }

    public virtual void DrawVisualization()
    {
    }

    public virtual void Reason()
    {
    }

    public virtual void Act()
    {
    }
}
