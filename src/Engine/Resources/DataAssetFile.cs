using System.Text.Json;
using Engine.Core;

namespace Engine.Resources;

/// <summary>Reads a data asset file, {"type": "Full.Type.Name", "data": {member: value}}, from the built-in folder or a bundle.</summary>
internal static class DataAssetFile
{
    /// <summary>The asset, named after the last part of <paramref name="path"/>; null with one error line when the file is damaged.</summary>
    public static DataAsset? Read(byte[] bytes, string path, string what, IStoredValueReadContext context)
    {
        try
        {
            // Editors may save a byte-order mark; the JSON reader refuses one.
            var json = bytes.AsMemory();
            if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            {
                json = json[3..];
            }

            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var e = doc.RootElement;
            var typeName = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
            var type = TypeLookup.Find(typeName);
            if (type == null || type.IsAbstract || !typeof(DataAsset).IsAssignableFrom(type))
            {
                Log.Error($"{what} \"{path}\": unknown data type \"{typeName}\"");
                return null;
            }

            var data = e.TryGetProperty("data", out var d) ? d : default;
            var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
            var stored = new HashSet<string>(StringComparer.Ordinal);
            if (data.ValueKind == JsonValueKind.Object)
            {
                StoredValueCodec.ReadMembers(data, asset, context);
                foreach (var member in data.EnumerateObject())
                {
                    stored.Add(member.Name);
                }
            }

            asset.Name = Path.GetFileName(path);
            asset.OnLoaded(stored);
            return asset;
        }
        catch (Exception x) when (x is JsonException or StoredValueException or MissingMethodException or System.Reflection.TargetInvocationException)
        {
            Log.Error($"{what} \"{path}\" is damaged: {x.Message}");
            return null;
        }
    }
}
