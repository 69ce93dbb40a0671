using Engine.Core;

namespace Client.Battle.Model;

/// <summary>A command acting on one engine component from outside its own logic.</summary>
public abstract class ActCommand
{
    public virtual void Execute(Component owner)
    {
    }
}
