using Engine.Core;

namespace Engine.Resources;

/// <summary>What reading stored values needs from the file being read.</summary>
public interface IStoredValueReadContext
{
    /// <summary>The object or component with file id <paramref name="id"/>, fitted to <paramref name="type"/>; null when absent.</summary>
    EngineObject? ResolveReference(int id, Type type);

    /// <summary>The built-in asset at <paramref name="path"/> of <paramref name="type"/>; null (and logged) when absent.</summary>
    EngineObject? LoadAsset(string path, Type type);
}
