using System.Text.Json;
using System.Text.Json.Serialization;

namespace ContentBuilder;

/// <summary>content/manifest.json: what to generate and which authored folder to copy.</summary>
internal sealed class Manifest
{
    /// <summary>How the manifest and the art sources are read: camel case, comments, no unknown members.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Folder (relative to the manifest) copied as is into the output; its JSON files are checked.</summary>
    public string? Copy { get; set; }

    /// <summary>Folder (relative to the manifest) of configuration tables, copied under "HotUpdate/", the resource loader's root.</summary>
    public string? Tables { get; set; }

    public List<ImageSpec> Images { get; set; } = [];

    public List<SoundSpec> Sounds { get; set; } = [];

    /// <summary>Battle soldier and hero templates to generate; none when absent.</summary>
    public BattleUnitsSpec? BattleUnits { get; set; }

    /// <summary>Projectile, hit-effect and floating-cannon templates to generate; none when absent.</summary>
    public BattleFxSpec? BattleFx { get; set; }

    /// <summary>Pictures drawn from art sources; none when absent.</summary>
    public ArtManifest? Art { get; set; }

    /// <summary>The glyph atlas that both backends draw text with; none when absent.</summary>
    public GlyphAtlasSpec? Glyphs { get; set; }

    public static Manifest Parse(byte[] json)
    {
        try
        {
            return JsonSerializer.Deserialize<Manifest>(json, Options) ?? throw new ContentException("manifest is empty");
        }
        catch (JsonException e)
        {
            throw new ContentException("manifest: " + e.Message, e);
        }
    }
}

/// <summary>A shape drawn into an image or a sheet cell.</summary>
internal class ShapeSpec
{
    /// <summary>rect, circle, ring, triangle or diamond.</summary>
    public string Shape { get; set; } = "rect";

    /// <summary>Fraction of the half-size left empty around the shape.</summary>
    public float Inset { get; set; }

    public string? Fill { get; set; }

    public GradientSpec? Gradient { get; set; }

    public string? Background { get; set; }
}

/// <summary>A generated PNG; with cells it is a sprite sheet of cells side by side, and a ".sheet" file names them.</summary>
internal sealed class ImageSpec : ShapeSpec
{
    public string Path { get; set; } = "";

    public int Width { get; set; } = 64;

    public int Height { get; set; } = 64;

    public List<CellSpec>? Cells { get; set; }
}

/// <summary>One named cell of a sprite sheet, <see cref="ImageSpec.Width"/> × <see cref="ImageSpec.Height"/> pixels.</summary>
internal sealed class CellSpec : ShapeSpec
{
    public string Name { get; set; } = "";
}

/// <summary>A two-colour gradient: horizontal, vertical or radial.</summary>
internal sealed class GradientSpec
{
    public string From { get; set; } = "#000000";

    public string To { get; set; } = "#FFFFFF";

    public string Direction { get; set; } = "vertical";
}

/// <summary>A generated tone as 16-bit mono WAV.</summary>
internal sealed class SoundSpec
{
    public string Path { get; set; } = "";

    /// <summary>sine, square, triangle or saw.</summary>
    public string Wave { get; set; } = "sine";

    public float Frequency { get; set; } = 440f;

    /// <summary>End frequency of a linear sweep; none keeps the tone steady.</summary>
    public float? ToFrequency { get; set; }

    public float Seconds { get; set; } = 0.5f;

    public float Volume { get; set; } = 0.5f;

    /// <summary>A tune instead of one tone: these frequencies one after another in equal parts of the length.</summary>
    public float[]? Notes { get; set; }

    public int SampleRate { get; set; } = 22050;
}
