using System.Text.Json;

namespace Engine.Resources;

/// <summary>
/// Dependencies of a bundle set: for every bundle name, all bundles it needs, directly or not.
/// Stored as the asset "AssetBundleManifest" (kind <see cref="BundleAssetKind.Manifest"/>) of the manifest bundle,
/// as UTF-8 JSON: {"bundles":[{"name":"a.ab","dependencies":["b.ab","c.ab"]}, ...]}.
/// </summary>
public sealed class BundleManifest : Core.EngineObject
{
    /// <summary>Largest manifest text accepted, checked before parsing.</summary>
    public const int MaxBytes = 64 << 20;

    private static readonly string[] None = [];
    private readonly Dictionary<string, string[]> all;
    private readonly string[] names;

    private BundleManifest(Dictionary<string, string[]> all, string[] names)
    {
        this.all = all;
        this.names = names;
    }

    /// <summary>Every bundle name in the manifest, in stored order.</summary>
    public string[] GetAllAssetBundles() => (string[])names.Clone();

    /// <summary>All dependencies of a bundle name (direct and indirect, without itself); empty for an unknown name.</summary>
    public string[] GetAllDependencies(string bundleName) =>
        all.TryGetValue(bundleName, out var deps) ? (string[])deps.Clone() : None;

    /// <summary>Builds the manifest from each bundle's direct dependencies; cycles are allowed.</summary>
    public static BundleManifest FromDirect(IReadOnlyList<KeyValuePair<string, string[]>> direct)
    {
        ArgumentNullException.ThrowIfNull(direct);
        var directMap = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var (name, deps) in direct)
        {
            if (directMap.TryAdd(name, deps))
            {
                order.Add(name);
            }
        }

        var closure = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var name in order)
        {
            // Breadth-first walk; the seen set stops cycles and keeps each name once.
            var seen = new HashSet<string>(StringComparer.Ordinal) { name };
            var result = new List<string>();
            var queue = new Queue<string>();
            queue.Enqueue(name);
            while (queue.Count > 0)
            {
                var current = queue.Dequeue();
                if (!directMap.TryGetValue(current, out var deps))
                {
                    continue;
                }

                foreach (var d in deps)
                {
                    if (seen.Add(d))
                    {
                        result.Add(d);
                        queue.Enqueue(d);
                    }
                }
            }

            closure[name] = [.. result];
        }

        return new BundleManifest(closure, [.. order]);
    }

    /// <summary>Reads a stored manifest; a damaged one is refused with <see cref="InvalidDataException"/>.</summary>
    public static BundleManifest Parse(ReadOnlySpan<byte> utf8Json, string source)
    {
        if (utf8Json.Length > MaxBytes)
        {
            throw new InvalidDataException($"manifest {source}: too large ({utf8Json.Length} bytes)");
        }

        try
        {
            var reader = new Utf8JsonReader(utf8Json);
            using var doc = JsonDocument.ParseValue(ref reader);
            var map = new Dictionary<string, string[]>(StringComparer.Ordinal);
            var order = new List<string>();
            foreach (var item in doc.RootElement.GetProperty("bundles").EnumerateArray())
            {
                var name = item.GetProperty("name").GetString()
                    ?? throw new InvalidDataException($"manifest {source}: bundle without a name");
                var deps = new List<string>();
                foreach (var d in item.GetProperty("dependencies").EnumerateArray())
                {
                    deps.Add(d.GetString() ?? throw new InvalidDataException($"manifest {source}: null dependency of {name}"));
                }

                if (!map.TryAdd(name, [.. deps]))
                {
                    throw new InvalidDataException($"manifest {source}: bundle {name} listed twice");
                }

                order.Add(name);
            }

            return new BundleManifest(map, [.. order]);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new InvalidDataException($"manifest {source}: {e.Message}", e);
        }
    }

    /// <summary>The stored form.</summary>
    public byte[] ToUtf8Json()
    {
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("bundles");
            foreach (var name in names)
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteStartArray("dependencies");
                foreach (var d in all[name])
                {
                    w.WriteStringValue(d);
                }

                w.WriteEndArray();
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return ms.ToArray();
    }
}
