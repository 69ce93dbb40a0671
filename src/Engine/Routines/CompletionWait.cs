using Engine.Core;

namespace Engine.Routines;

/// <summary>
/// A yield that is done once, on the main thread, and tells its listeners then; a listener added later hears of
/// it at once. One failing listener does not keep the others from hearing.
/// </summary>
public abstract class CompletionWait<TSelf> : CustomWait
    where TSelf : CompletionWait<TSelf>
{
    private Action<TSelf>? completed;

    /// <summary>True once the result is published.</summary>
    public bool IsDone { get; private set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>Called on the main thread when the result is published; at once when it already is.</summary>
    public event Action<TSelf> Completed
    {
        add
        {
            if (IsDone)
            {
                value((TSelf)this);
            }
            else
            {
                completed += value;
            }
        }

        remove => completed -= value;
    }

    /// <summary>What a failing listener's log line names.</summary>
    protected abstract string ListenerContext { get; }

    /// <summary>Marks the wait done and tells each listener once.</summary>
    protected void MarkDone()
    {
        IsDone = true;
        var handlers = completed;
        completed = null;
        if (handlers == null)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<TSelf>)d)((TSelf)this);
            }
            catch (Exception e)
            {
                Log.Exception(e, ListenerContext);
            }
        }
    }
}
