namespace Client.ScriptHost;

/// <summary>An engine-side object that stands for a script object (a hosted behaviour, for instance).</summary>
public interface IHotInstancePeer
{
    /// <summary>The script object this peer stands for; null while none is attached.</summary>
    object? HotInstance { get; }
}
