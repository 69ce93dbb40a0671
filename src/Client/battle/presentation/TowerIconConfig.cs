using System.Numerics;
using Engine.Resources;

namespace Client.Battle.Presentation;

/// <summary>Where the icons of each tower stand; the script reads it.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The script reaches the record by this name.")]
public sealed class TowerIconConfig : DataAsset
{
    public List<LevelIconConfig> towers = [];

    /// <summary>One tower's icon positions.</summary>
    public sealed class LevelIconConfig
    {
        public int towerId;
        public Vector3 iconPos;
        public Vector3 boxIconPos;
        public Vector3 eventIconPos;
    }
}
