namespace ContentBuilder;

/// <summary>content/art/Portraits.json: the heroes' full-size portraits, each in its outfits, and their still "break" picture.</summary>
internal sealed class PortraitArtSpec
{
    public int Width { get; set; } = 300;

    public int Height { get; set; } = 440;

    public List<HeroPortrait> Heroes { get; set; } = [];

    /// <summary>One hero: skin and hair, and the outfits by the number the player picks.</summary>
    internal sealed class HeroPortrait
    {
        public int Id { get; set; }

        public string Skin { get; set; } = "#F1C9A5";

        public string Hair { get; set; } = "#402A1C";

        public List<Outfit> Outfits { get; set; } = [];
    }

    /// <summary>An outfit: the number stored for it, its colours and whether it has a cape.</summary>
    internal sealed class Outfit
    {
        public int Fashion { get; set; }

        public string Cloth { get; set; } = "#3060A0";

        public string Trim { get; set; } = "#E0C060";

        public string? Cape { get; set; }

        public string Backdrop { get; set; } = "#20304A";
    }
}
