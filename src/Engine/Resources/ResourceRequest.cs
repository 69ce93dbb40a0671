using Engine.Core;
using Engine.Routines;

namespace Engine.Resources;

/// <summary>An asynchronous built-in load; done on a later frame. A routine may yield it to wait for it.</summary>
public sealed class ResourceRequest : CustomWait
{
    private Action<ResourceRequest>? completed;

    internal ResourceRequest(string path, Type type)
    {
        Path = path;
        Type = type;
    }

    /// <summary>The path that was asked for.</summary>
    public string Path { get; }

    /// <summary>The type that was asked for.</summary>
    public Type Type { get; }

    /// <summary>True once the load has finished (also when it found nothing).</summary>
    public bool IsDone { get; private set; }

    /// <summary>0 until done, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded asset; null before completion or when the load found nothing.</summary>
    public EngineObject? Asset { get; private set; }

    /// <summary>Keeps a routine waiting until the load is done.</summary>
    public override bool KeepWaiting => !IsDone;

    /// <summary>Called on the main thread when the load is done; at once when it already is.</summary>
    public event Action<ResourceRequest> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                completed += value;
            }
        }

        remove => completed -= value;
    }

    internal void Complete(EngineObject? asset)
    {
        if (IsDone)
        {
            return;
        }

        Asset = asset;
        IsDone = true;
        var handlers = completed;
        completed = null;
        if (handlers == null)
        {
            return;
        }

        // One failing handler does not keep the others from hearing of the load.
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<ResourceRequest>)d)(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, "resource load callback for " + Path);
            }
        }
    }
}
