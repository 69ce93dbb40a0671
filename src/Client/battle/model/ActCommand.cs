using Engine.Core;

namespace Client.Battle.Model;

/// <summary>A command acting on one engine component from outside its own logic (a replay records them).</summary>
public abstract class ActCommand
{
    public virtual void Execute(Component owner)
    {
    }
}
