using System.Text.Json;
using System.Text.Json.Serialization;
using ProtoBuf;
using VuqPlotData;

namespace ContentBuilder;

/// <summary>
/// The story plot file: the plot records authored as JSON (the records' own field names, comments allowed) and
/// stored in the records' wire format under <see cref="LogicalPath"/>.
/// </summary>
internal static class PlotFile
{
    public const string LogicalPath = "vuqPlotData/plotData.zmf";

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
    };

    public static byte[] Encode(string sourcePath)
    {
        PlotData plot;
        try
        {
            plot = JsonSerializer.Deserialize<PlotData>(File.ReadAllBytes(sourcePath), Options) ?? throw new ContentException(sourcePath + ": the plot is empty");
        }
        catch (JsonException e)
        {
            throw new ContentException(sourcePath + ": " + e.Message, e);
        }

        using var stream = new MemoryStream();
        Serializer.Serialize(stream, plot);
        return stream.ToArray();
    }
}
