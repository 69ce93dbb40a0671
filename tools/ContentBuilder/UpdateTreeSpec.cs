using System.Text.Json;
using System.Text.Json.Serialization;

namespace ContentBuilder;

/// <summary>
/// content/hotupdate.json: the installed tree made from the built-in resources under "HotUpdate/" (one bundle per
/// resource, scene bundles for scenes), single installed files, which files are encrypted or stored under their
/// digest, and the texts of the version list.
/// </summary>
internal sealed class UpdateTreeSpec
{
    public const string FileName = "hotupdate.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The text of the version list's "appversion" element.</summary>
    public string AppVersion { get; set; } = "1.0.0.1";

    /// <summary>The text of every "level" element.</summary>
    public string FileVersion { get; set; } = "1";

    /// <summary>Pictures generated into the built-in folder (paths under "HotUpdate/", so they are bundled too).</summary>
    public List<ImageSpec> Images { get; set; } = [];

    /// <summary>Sounds generated likewise.</summary>
    public List<SoundSpec> Sounds { get; set; } = [];

    /// <summary>Folder (relative to content/) whose files are installed as single files under their relative path.</summary>
    public string? Files { get; set; }

    /// <summary>Logical paths in the installed tree stored encrypted.</summary>
    public List<string> Encrypt { get; set; } = [];

    /// <summary>Logical paths in the installed tree stored under their digest.</summary>
    public List<string> Md5Name { get; set; } = [];

    /// <summary>What the update server offers beyond the built-in copy; none: the server offers the same tree.</summary>
    public ServedUpdateSpec? Update { get; set; }

    /// <summary>The story plot's source (JSON of the plot records, relative to content/), written as the plot file; none when absent.</summary>
    public string? Plot { get; set; }

    public static UpdateTreeSpec Parse(byte[] json)
    {
        try
        {
            return JsonSerializer.Deserialize<UpdateTreeSpec>(json, Options) ?? throw new ContentException(FileName + " is empty");
        }
        catch (JsonException e)
        {
            throw new ContentException(FileName + ": " + e.Message, e);
        }
    }
}
