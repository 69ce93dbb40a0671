using Engine.Core;

namespace Engine.Resources;

/// <summary>What writing stored values needs: ids of objects in the same file and paths of loaded assets.</summary>
public interface IStoredValueWriteContext
{
    /// <summary>The file id of a scene object, transform or component written in the same file, or null.</summary>
    int? IdOf(EngineObject value);

    /// <summary>The built-in path an asset was loaded from, or null.</summary>
    string? AssetPathOf(EngineObject value);
}
