namespace ContentBuilder;

/// <summary>
/// content/art/Effects.json: the skill and status effects, each a picture in one atlas and a template per folder
/// it is loaded from, with its life time.
/// </summary>
internal sealed class EffectArtSpec
{
    public string Atlas { get; set; } = "HotUpdate/FXV2/Atlas/Effects";

    public float PixelsPerUnit { get; set; } = 32f;

    public List<EffectArt> Effects { get; set; } = [];

    /// <summary>One effect: its name (the template's), the folders under "FXV2/", the shape and colour, and its life.</summary>
    internal sealed class EffectArt
    {
        public string Name { get; set; } = "";

        public List<string> Folders { get; set; } = [];

        /// <summary>ring, burst, slash, glow, aura, beam, shield, cross, bolt, mark or bar.</summary>
        public string Shape { get; set; } = "glow";

        public string Colour { get; set; } = "#FFFFFF";

        /// <summary>The picture's size in pixels (square, or beam: width by a quarter of it).</summary>
        public int Size { get; set; } = 64;

        /// <summary>Seconds the effect lives by itself; 0 or less: it lives until its owner ends it.</summary>
        public float LiveTime { get; set; }

        /// <summary>The per-template value of the effect component (the summon skill's spawn delay).</summary>
        public string Paramter { get; set; } = "";

        /// <summary>A chain effect: a "line" child drawn from point to point instead of a picture.</summary>
        public bool Line { get; set; }

        /// <summary>A head bar piece (the shield bar): a plain object whose "text" child shows the picture.</summary>
        public bool Hud { get; set; }
    }
}
