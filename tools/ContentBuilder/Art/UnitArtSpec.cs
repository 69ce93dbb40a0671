namespace ContentBuilder;

/// <summary>content/art/Units.json: the clip list, side colours, frame sizes, troop types and heroes to draw.</summary>
internal sealed class UnitArtSpec
{
    public float ShownPixelsPerUnit { get; set; } = 6.4f;

    public List<ClipArt> Clips { get; set; } = [];

    public Dictionary<string, SideColours> Sides { get; set; } = [];

    public FrameSize Soldier { get; set; } = new();

    public FrameSize Hero { get; set; } = new();

    public List<FigureArt> Troops { get; set; } = [];

    public List<FigureArt> Heroes { get; set; } = [];

    /// <summary>A clip and how many frames it gets.</summary>
    internal sealed class ClipArt
    {
        public string Name { get; set; } = "";

        public int Frames { get; set; } = 1;
    }

    /// <summary>One side's cloth, metal and trim colours.</summary>
    internal sealed class SideColours
    {
        public string Cloth { get; set; } = "#808080";

        public string Metal { get; set; } = "#C0C0C0";

        public string Trim { get; set; } = "#FFFFFF";
    }

    /// <summary>Frame size in pixels and the figure's height inside it.</summary>
    internal sealed class FrameSize
    {
        public int Width { get; set; } = 32;

        public int Height { get; set; } = 32;

        public int Figure { get; set; } = 28;
    }

    /// <summary>A troop type or a hero: its id, weapon, helmet, build and (heroes) cape colour.</summary>
    internal sealed class FigureArt
    {
        public int Id { get; set; }

        public string Weapon { get; set; } = "sword";

        public string Helmet { get; set; } = "cap";

        public float Build { get; set; } = 1f;

        public string? Cape { get; set; }
    }
}
