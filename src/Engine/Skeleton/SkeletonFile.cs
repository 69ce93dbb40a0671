using System.Text.Json;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;

namespace Engine.Skeleton;

/// <summary>
/// Our skeleton file (".skeleton", JSON, written by the content build): "name"; "atlas", the sprite sheet whose
/// named sprites the attachments show; "bones" [{name, parent, x, y, rotation, scaleX, scaleY}] parents first;
/// "slots" [{name, bone, attachment}] in drawing order; "attachments" [{slot, name, sprite, x, y, rotation, scale}];
/// "clips" [{name, duration, bones [{bone, rotate [[t, degrees]], translate [[t, x, y]], scale [[t, x, y]]}],
/// slots [{slot, attachment [[t, name or null]]}], events [[t, name, text]]}]. Units are world units and seconds.
/// </summary>
public static class SkeletonFile
{
    public const string Extension = ".skeleton";

    private static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);
    private static Sprite? placeholder;

    /// <summary>
    /// The skeleton stored at a resource path, its sprites from its sheet; null when there is none. A damaged file is
    /// logged with its path and reads as none; a missing sprite shows a magenta placeholder, logged once.
    /// </summary>
    public static SkeletonData? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Read(Engine.Resources.Resources.Load<TextAsset>(path)?.Bytes, path, (sheet, name) => Engine.Resources.Resources.Load<Sprite>(sheet + "/" + name));
    }

    /// <summary>
    /// The skeleton in <paramref name="bytes"/> (read from <paramref name="path"/>; none gives null), its sprites from
    /// <paramref name="sprites"/> by sheet and name. Damage and missing sprites are handled as by <see cref="Load(string)"/>.
    /// </summary>
    public static SkeletonData? Read(byte[]? bytes, string path, Func<string, string, Sprite?> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        if (bytes is null)
        {
            return null;
        }

        try
        {
            return Parse(bytes, (sheet, name) => sprites(sheet, name) ?? Placeholder(sheet + "/" + name));
        }
        catch (FormatException e)
        {
            Log.Error("skeleton " + path + " is damaged: " + e.Message);
            return null;
        }
    }

    /// <summary>Reads a skeleton; <paramref name="sprites"/> gives the sprite of a sheet by name. Throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static SkeletonData Parse(ReadOnlySpan<byte> json, Func<string, string, Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            var root = doc.RootElement;
            var name = root.GetProperty("name").GetString() ?? "";
            var atlas = root.TryGetProperty("atlas", out var a) ? a.GetString() ?? "" : "";

            var bones = new List<BoneData>();
            foreach (var b in root.GetProperty("bones").EnumerateArray())
            {
                var parentName = b.TryGetProperty("parent", out var p) ? p.GetString() : null;
                var parent = parentName is null ? -1 : bones.FindIndex(x => x.Name == parentName);
                if (parentName is not null && parent < 0)
                {
                    throw new FormatException($"bone \"{b.GetProperty("name").GetString()}\" comes before its parent \"{parentName}\"");
                }

                bones.Add(new BoneData(b.GetProperty("name").GetString() ?? "", parent, Number(b, "x", 0f), Number(b, "y", 0f),
                    Number(b, "rotation", 0f), Number(b, "scaleX", 1f), Number(b, "scaleY", 1f)));
            }

            var slots = new List<SlotData>();
            foreach (var s in root.GetProperty("slots").EnumerateArray())
            {
                var bone = IndexOf(bones.ConvertAll(x => x.Name), s.GetProperty("bone").GetString(), "bone");
                slots.Add(new SlotData(s.GetProperty("name").GetString() ?? "", bone, s.TryGetProperty("attachment", out var at) ? at.GetString() : null, Color.White));
            }

            var data = new SkeletonData(name, bones, slots);
            var slotNames = slots.ConvertAll(x => x.Name);
            if (root.TryGetProperty("attachments", out var attachments))
            {
                foreach (var at in attachments.EnumerateArray())
                {
                    var slot = IndexOf(slotNames, at.GetProperty("slot").GetString(), "slot");
                    var sprite = sprites(atlas, at.GetProperty("sprite").GetString() ?? "");
                    data.AddAttachment(slot, new SpriteAttachment(at.GetProperty("name").GetString() ?? "", sprite,
                        Number(at, "x", 0f), Number(at, "y", 0f), Number(at, "rotation", 0f), Number(at, "scale", 1f)));
                }
            }

            var boneNames = bones.ConvertAll(x => x.Name);
            foreach (var c in root.GetProperty("clips").EnumerateArray())
            {
                data.AddClip(ReadClip(c, boneNames, slotNames));
            }

            return data;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or ArgumentException)
        {
            throw new FormatException(e.Message, e);
        }
    }

    /// <summary>Forgets which missing sprites were reported.</summary>
    public static void ForgetReported() => ReportedMissing.Clear();

    private static SkeletonClip ReadClip(JsonElement c, List<string> boneNames, List<string> slotNames)
    {
        var timelines = new List<BoneTimeline>();
        if (c.TryGetProperty("bones", out var bones))
        {
            foreach (var t in bones.EnumerateArray())
            {
                var bone = IndexOf(boneNames, t.GetProperty("bone").GetString(), "bone");
                var rotate = new List<(float, float)>();
                var translate = new List<(float, float, float)>();
                var scale = new List<(float, float, float)>();
                if (t.TryGetProperty("rotate", out var r))
                {
                    foreach (var k in r.EnumerateArray())
                    {
                        rotate.Add((k[0].GetSingle(), k[1].GetSingle()));
                    }
                }

                ReadVectors(t, "translate", translate);
                ReadVectors(t, "scale", scale);
                timelines.Add(new BoneTimeline(bone, rotate, translate, scale));
            }
        }

        var slotTimelines = new List<AttachmentTimeline>();
        if (c.TryGetProperty("slots", out var slots))
        {
            foreach (var t in slots.EnumerateArray())
            {
                var keys = new List<(float, string?)>();
                foreach (var k in t.GetProperty("attachment").EnumerateArray())
                {
                    keys.Add((k[0].GetSingle(), k[1].ValueKind == JsonValueKind.Null ? null : k[1].GetString()));
                }

                slotTimelines.Add(new AttachmentTimeline(IndexOf(slotNames, t.GetProperty("slot").GetString(), "slot"), keys));
            }
        }

        var events = new List<SkeletonEvent>();
        if (c.TryGetProperty("events", out var ev))
        {
            foreach (var e in ev.EnumerateArray())
            {
                events.Add(new SkeletonEvent(e[0].GetSingle(), e[1].GetString() ?? "", e.GetArrayLength() > 2 ? e[2].GetString() ?? "" : ""));
            }
        }

        return new SkeletonClip(c.GetProperty("name").GetString() ?? "", c.GetProperty("duration").GetSingle(), timelines, slotTimelines, events);
    }

    private static void ReadVectors(JsonElement timeline, string property, List<(float, float, float)> into)
    {
        if (timeline.TryGetProperty(property, out var keys))
        {
            foreach (var k in keys.EnumerateArray())
            {
                into.Add((k[0].GetSingle(), k[1].GetSingle(), k[2].GetSingle()));
            }
        }
    }

    private static float Number(JsonElement e, string property, float fallback) =>
        e.TryGetProperty(property, out var v) ? v.GetSingle() : fallback;

    private static int IndexOf(List<string> names, string? name, string what)
    {
        var i = name is null ? -1 : names.IndexOf(name);
        return i >= 0 ? i : throw new FormatException($"no {what} \"{name}\"");
    }

    private static Sprite Placeholder(string missing)
    {
        if (ReportedMissing.Add(missing))
        {
            Log.Error("skeleton sprite " + missing + " is missing; a placeholder is drawn");
        }

        if (placeholder is null)
        {
            var texture = new Texture2D(8, 8) { Name = "missing" };
            texture.Fill(new Color(1f, 0f, 1f));
            placeholder = Sprite.Create(texture, 32f);
        }

        return placeholder;
    }
}
