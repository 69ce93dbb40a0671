using Engine.Core;

namespace Client.Battle.Model;

/// <summary>One recorded command of a replay, executed on the component it acts on; the behaviour derives the state switches from it.</summary>
public abstract class ActCommand
{
    public virtual void Execute(Component target)
    {
    }
}
