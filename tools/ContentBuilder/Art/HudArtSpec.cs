namespace ContentBuilder;

/// <summary>content/art/Hud.json: the floating-number glyph atlas, each glyph drawn from the font with an outline.</summary>
internal sealed class HudArtSpec
{
    public string Atlas { get; set; } = "HUD2";

    public string Font { get; set; } = "";

    public string? Face { get; set; }

    public float PixelsPerUnit { get; set; } = 16f;

    /// <summary>Cell size of a digit or sign glyph in pixels.</summary>
    public int GlyphWidth { get; set; } = 40;

    public int GlyphHeight { get; set; } = 52;

    public List<GlyphSet> Sets { get; set; } = [];

    public List<WordGlyph> Words { get; set; } = [];

    /// <summary>Glyphs named prefix + character for each character, in one colour.</summary>
    internal sealed class GlyphSet
    {
        public string Prefix { get; set; } = "";

        public string Characters { get; set; } = "0123456789";

        public string Fill { get; set; } = "#FFFFFF";

        public string Edge { get; set; } = "#000000";
    }

    /// <summary>A word drawn into one wide glyph cell.</summary>
    internal sealed class WordGlyph
    {
        public string Name { get; set; } = "";

        public string Text { get; set; } = "";

        public int Width { get; set; } = 160;

        public string Fill { get; set; } = "#FFFFFF";

        public string Edge { get; set; } = "#000000";
    }
}
