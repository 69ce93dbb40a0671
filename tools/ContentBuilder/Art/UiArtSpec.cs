namespace ContentBuilder;

/// <summary>content/art/Ui.json: rounded panels and buttons of the screens, and the room kept free in their atlas.</summary>
internal sealed class UiArtSpec
{
    public string Atlas { get; set; } = "UI/Panels";

    public float PixelsPerUnit { get; set; } = 100f;

    public List<PanelArt> Items { get; set; } = [];

    public ReserveArt Reserve { get; set; } = new();

    /// <summary>A rounded panel with a vertical shade and an edge line.</summary>
    internal sealed class PanelArt
    {
        public string Name { get; set; } = "";

        public int Width { get; set; } = 64;

        public int Height { get; set; } = 32;

        public float Radius { get; set; } = 8f;

        public string Fill { get; set; } = "#808080";

        public string FillDark { get; set; } = "#404040";

        public string Edge { get; set; } = "#FFFFFF";
    }

    /// <summary>Free space in the atlas for pictures still to come (projectiles, sparks, effects).</summary>
    internal sealed class ReserveArt
    {
        public int Width { get; set; }

        public int Height { get; set; }
    }
}
