namespace Client.Battle.Behaviour;

/// <summary>
/// Base of every state of the program's state machines. The five operations keep their names and take nothing:
/// script states override them by name.
/// </summary>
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
