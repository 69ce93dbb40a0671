namespace ContentBuilder;

/// <summary>The glyph atlas to bake: a true-type font, the pixel size, and the folders whose characters it must hold.</summary>
internal sealed class GlyphAtlasSpec
{
    /// <summary>Output path (without extension) of the atlas picture; the metrics go beside it with "Metrics" appended.</summary>
    public string Path { get; set; } = "Fonts/Glyphs";

    /// <summary>The font file: absolute, or relative to the manifest's folder.</summary>
    public string Font { get; set; } = "";

    /// <summary>In a font collection, the family to take (the first face when none).</summary>
    public string? Face { get; set; }

    /// <summary>Pixel height of the em square the glyphs are drawn at.</summary>
    public int Size { get; set; } = 36;

    /// <summary>
    /// Folders (relative to the manifest's folder, may lead out of it) whose text files are scanned for characters;
    /// a folder that is not there is skipped, so a copy of content/ builds on its own.
    /// </summary>
    public List<string> Scan { get; set; } = [];

    /// <summary>File extensions read as text while scanning.</summary>
    public List<string> Extensions { get; set; } = [".txt", ".json", ".scene", ".template", ".asset", ".xml", ".cs", ".tsv"];
}
