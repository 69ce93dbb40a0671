using Engine.Core;

namespace Engine.Resources;

/// <summary>
/// Base of data assets: plain data stored as ".asset" JSON, {"type": "Full.Type.Name", "data": {member: value}}.
/// Subclasses declare the members; loading creates one instance, named after the file, and sets the stored members.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>Called once after loading with the names of the members the file gave; members it left out keep their defaults.</summary>
    protected internal virtual void OnLoaded(IReadOnlyCollection<string> storedMembers)
    {
    }
}
