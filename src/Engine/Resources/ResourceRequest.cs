using Engine.Core;
using Engine.Routines;

namespace Engine.Resources;

/// <summary>An asynchronous built-in load; done on a later frame. A routine may yield it to wait for it.</summary>
public sealed class ResourceRequest : CompletionWait<ResourceRequest>
{
    internal ResourceRequest(string path, Type type)
    {
        Path = path;
        Type = type;
    }

    /// <summary>The path that was asked for.</summary>
    public string Path { get; }

    /// <summary>The type that was asked for.</summary>
    public Type Type { get; }

    /// <summary>0 until done, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded asset; null before completion or when the load found nothing.</summary>
    public EngineObject? Asset { get; private set; }

    protected override string ListenerContext => "resource load callback for " + Path;

    internal void Complete(EngineObject? asset)
    {
        if (IsDone)
        {
            return;
        }

        Asset = asset;
        MarkDone();
    }
}
