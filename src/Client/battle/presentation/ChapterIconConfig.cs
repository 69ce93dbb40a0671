using System.Numerics;
using Engine.Resources;

namespace Client.Battle.Presentation;

/// <summary>A chapter map's level icons and its move timings; the script reads it.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The script reaches the record by this name.")]
public sealed class ChapterIconConfig : DataAsset
{
    public int chapterid;
    public List<LevelIconConfig> levelConfigs = [];
    public float chapter_move_delay = 0.3f;
    public float chapter_move_speed = 0.3f;
    public float chaper_level_fx_delay = 0.5f;
    public float line_move_speed = 5f;
    public float pass_level_fx_delay = 0.3f;

    /// <summary>One level's icon position.</summary>
    public sealed class LevelIconConfig
    {
        public int ectypeid;
        public Vector3 localPos;
    }
}
