using System.Text.Json;

namespace ContentBuilder;

/// <summary>Reads an art source (a JSON file under content/); a missing or damaged one fails the build with its name.</summary>
internal static class ArtSource
{
    public static T Read<T>(string source, string relative)
        where T : class
    {
        var full = ContentPath.Resolve(source, relative, "art");
        if (!File.Exists(full))
        {
            throw new ContentException($"{relative}: art source is missing");
        }

        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllBytes(full), Manifest.Options) ?? throw new ContentException($"{relative}: art source is empty");
        }
        catch (JsonException e)
        {
            throw new ContentException($"{relative}: art source is damaged: {e.Message}", e);
        }
    }
}
