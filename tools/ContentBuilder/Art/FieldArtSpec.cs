namespace ContentBuilder;

/// <summary>content/art/Field.json: the battlefield background's world rectangle and colours, and the two ships.</summary>
internal sealed class FieldArtSpec
{
    public float ShownPixelsPerUnit { get; set; } = 6.4f;

    public float Left { get; set; }

    public float Bottom { get; set; }

    public float Width { get; set; } = 100f;

    public float Height { get; set; } = 60f;

    public string Grass { get; set; } = "#4F7A35";

    public string GrassDark { get; set; } = "#3B5E27";

    public string Lane { get; set; } = "#8C7552";

    public string LaneDark { get; set; } = "#6B573A";

    public string LaneEdge { get; set; } = "#3A2E1E";

    public int Seed { get; set; } = 1;

    public ShipsArt Ships { get; set; } = new();

    /// <summary>Both ships: one size in world units, and per side its colours.</summary>
    internal sealed class ShipsArt
    {
        public float Width { get; set; } = 20f;

        public float Height { get; set; } = 30f;

        public ShipArt Left { get; set; } = new();

        public ShipArt Right { get; set; } = new();
    }

    /// <summary>One ship's colours.</summary>
    internal sealed class ShipArt
    {
        public string Hull { get; set; } = "#606060";

        public string Deck { get; set; } = "#A0A0A0";

        public string Flag { get; set; } = "#FFFFFF";
    }
}
